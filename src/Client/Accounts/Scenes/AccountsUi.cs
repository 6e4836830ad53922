/*
 * Assembles account-screen controls out of nested canvas objects. Box places an object, Fill and
 * Label give it a background or text, and Button, Toggle, Switcher and Slider combine these and
 * hand the finished parts to the component that drives them. The last three build rows 34 units
 * high whose children are placed relative to the row, so a caller chooses only position and width.
 * Nothing is kept between calls: each builder attaches its objects to the given parent and returns
 * the component, or the object, for further wiring. CentredOnWidth is a separate step, applied to
 * a box already placed.
 */
using System.Numerics;
using Client.Accounts.Widgets;
using Client.Session.Scenes;
using Client.Session.Shared;
using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.Accounts.Scenes;

/// <summary>Builders of the account screens' canvas rows, placed from the top of their parent in canvas units.</summary>
internal static class AccountsUi
{
    /// <summary>
    /// These colours stay const because some serve as default parameter values below, which must be
    /// compile-time constants; Color.FromHex parses them when a control is built.
    /// </summary>
    public const string Text = "#E6E9F0";
    public const string Muted = "#8C96AD";
    public const string Gold = "#E8B64C";
    public const string Card = "#1B2233";
    public const string Track = "#0D111B";

    /// <summary>An object at <paramref name="top"/> below its parent's top edge, <paramref name="left"/> from its left.</summary>
    public static SceneObject Box(SceneObject parent, string name, float left, float top, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            // Both anchors sit on the parent's top-left corner, so SizeDelta is the box's actual
            // size and does not follow the parent's. Y grows upward, hence the minus: a top of 12
            // becomes -12.
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = new Vector2(left, -top);
            r.SizeDelta = new Vector2(width, height);
        });
        return obj;
    }

    /// <summary>Keeps a box laid out on the 405-wide design centred when the window's width differs from it.</summary>
    public static SceneObject CentredOnWidth(SceneObject obj)
    {
        var r = obj.GetComponent<RectTransform>()!;
        // Distance from the design's middle to the box's middle. At a reference width of 405, a
        // box at left 20 and 100 wide gives 20 + 50 - 202.5 = -132.5. The sum takes X as measured
        // from the parent's left edge, so call this once per box: a second call would subtract
        // half the reference width again.
        var centre = r.AnchoredPosition.X + r.SizeDelta.X * (0.5f - r.Pivot.X) - SessionUi.Reference.X / 2f;
        // Only the horizontal anchors and pivot move to the middle; the vertical ones keep their
        // values, so the box stays at its distance from the top.
        r.AnchorMin = new Vector2(0.5f, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(0.5f, r.AnchorMax.Y);
        r.Pivot = new Vector2(0.5f, r.Pivot.Y);
        r.AnchoredPosition = new Vector2(centre, r.AnchoredPosition.Y);
        return obj;
    }

    /// <inheritdoc cref="CentredOnWidth(SceneObject)"/>
    public static T CentredOnWidth<T>(T component) where T : Component
    {
        CentredOnWidth(component.SceneObject);
        return component;
    }

    /// <summary>
    /// A radius of half the height rounds the ends fully, as the callers do with 12 on a 24-high
    /// pill; the default 0 leaves square corners.
    /// </summary>
    public static UIImage Fill(SceneObject obj, string color, float radius = 0f) =>
        obj.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex(color);
            i.CornerRadius = radius;
        });

    public static UILabel Label(SceneObject parent, string name, string text, float left, float top, float width, float height,
        float size = 15, string color = Text, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var obj = Box(parent, name, left, top, width, height);
        return ScreenTexts.Follow(obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = Color.FromHex(color);
            l.Alignment = align;
            // Long text wraps inside the given width, but the box keeps its height, so the caller
            // must leave room for further lines.
            l.WordWrap = true;
            if (bold) l.FontName = FontLibrary.BoldName;
        }));
    }

    public static UIButton Button(SceneObject parent, string name, string text, float left, float top, float width, float height,
        string color = Gold, string textColor = "#1B1F2B", float size = 15)
    {
        var obj = Box(parent, name, left, top, width, height);
        Fill(obj, color, 10);
        var label = new SceneObject("Label", obj);
        // The text object stretches over the whole button, so it needs no size of its own and
        // follows the button's.
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.FontName = FontLibrary.BoldName;
            l.Color = Color.FromHex(textColor);
        });
        var button = obj.AddComponent<UIButton>();
        obj.AddComponent<ButtonSounds>();
        return ScreenTexts.Follow(button);
    }

    /// <summary>A row "name … [on/off pill]".</summary>
    public static UIToggle Toggle(SceneObject parent, string name, string text, float left, float top, float width, bool on = true)
    {
        var row = Box(parent, name, left, top, width, 34);
        // The name stops 60 short of the row's end, leaving 8 units before the 52-wide pill. In a
        // row of 300 the name ends at 240 and the pill covers 248 to 300.
        Label(row, "Name", text, 0, 0, width - 60, 34);
        var pill = Box(row, "Pill", width - 52, 5, 52, 24);
        var track = Fill(pill, on ? Gold : "#33405C", 12);
        var knob = Box(pill, "Knob", 0, 2, 20, 20);
        Fill(knob, "#F4F6FA", 10);
        var toggle = pill.AddComponent<UIToggle>();
        // The starting state is set without a notification, so building a screen does not look
        // like a player's change. The track's first colour is picked from the same value above,
        // which keeps the two in agreement.
        toggle.SetIsOnWithoutNotify(on);
        pill.AddComponent<TogglePill>(p =>
        {
            p.Toggle = toggle;
            p.Track = track;
            p.Knob = knob.GetComponent<RectTransform>();
        });
        return toggle;
    }

    /// <summary>A row "name  ‹ value ›" bound to a <see cref="SwitcherUI"/>.</summary>
    public static SwitcherUI Switcher(SceneObject parent, string name, string text, float left, float top, float width,
        IReadOnlyList<string> values, int defaultIndex)
    {
        var row = Box(parent, name, left, top, width, 34);
        var nameLabel = Label(row, "Name", text, 0, 0, width - 120, 34);
        var bg = Box(row, "Chooser", width - 118, 3, 118, 28);
        Fill(bg, Track, 14);
        // The chooser's 118 units are used up exactly: 2 margin, 24 button, 66 value, 24 button, 2
        // margin. A wider value label means moving the right button and widening the chooser, and
        // shortening the name to match.
        var leftButton = Button(bg, "Left", "‹", 2, 2, 24, 24, "#2A3348", Text, 16);
        var value = Label(bg, "Value", "", 26, 0, 66, 28, 13, Text, bold: true, align: TextAnchor.MiddleCenter);
        var rightButton = Button(bg, "Right", "›", 92, 2, 24, 24, "#2A3348", Text, 16);
        return row.AddComponent<SwitcherUI>(s =>
        {
            s._nameLabel = nameLabel;
            s._valueLabel = value;
            s._leftButton = leftButton;
            s._rightButton = rightButton;
            s._defaultIndex = defaultIndex;
            s._isLooped = true;
            // Runs after the labels and buttons are assigned, so the switcher already holds its
            // parts when the values arrive. The value label was created empty and gets its text
            // from the switcher.
            s.SetValues(text, values, defaultIndex);
        });
    }

    /// <summary>A row "name [====o----] value" bound to a <see cref="SliderUI"/> over 0..100.</summary>
    public static SliderUI Slider(SceneObject parent, string name, string text, float left, float top, float width, float defaultValue)
    {
        var row = Box(parent, name, left, top, width, 34);
        var nameLabel = Label(row, "Name", text, 0, 0, 110, 34);
        // The track takes what is left between the 110-wide name and the 40-wide value: in a row
        // of 300 it runs from 116 to 256, and the value starts at 260. A row of 160 or less would
        // leave no track at all.
        var trackObject = Box(row, "Track", 116, 12, width - 116 - 44, 10);
        Fill(trackObject, Track, 5);
        var fill = new SceneObject("Fill", trackObject);
        var fillRect = fill.AddComponent<RectTransform>(r =>
        {
            // Fill and handle are first laid out as for a full slider, the fill across the whole
            // track and the handle centred on its right end; UISlider receives both rects below.
            r.AnchorMin = new Vector2(0f, 0f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.SizeDelta = Vector2.Zero;
        });
        Fill(fill, Gold, 5);
        var handle = new SceneObject("Handle", trackObject);
        var handleRect = handle.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
            r.SizeDelta = new Vector2(18, 18);
        });
        Fill(handle, "#F4F6FA", 9);
        var slider = trackObject.AddComponent<UISlider>(s =>
        {
            s.MaxValue = 100;
            s.WholeNumbers = true;
            s.Fill = fillRect;
            s.Handle = handleRect;
        });
        // Comes after the configuring callback has set the maximum, so a default above 1 meets the
        // 0 to 100 range. The same number goes to SliderUI below as its default; keep the two
        // equal.
        slider.SetValueWithoutNotify(defaultValue);
        var value = Label(row, "Value", "", width - 40, 0, 40, 34, 13, Muted, align: TextAnchor.MiddleRight);
        return row.AddComponent<SliderUI>(s =>
        {
            s._nameLabel = nameLabel;
            s._valueLabel = value;
            s._slider = slider;
            s._fieldName = text;
            s._defaultValue = defaultValue;
        });
    }
}
