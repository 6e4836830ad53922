/*
 * Assembles the window helpers and a self-drawn frame in code. Create puts the helper components
 * on a persistent root and hangs a canvas object, the chrome, below it with the border, the resize
 * zones and the title bar; AddZone, BarButton and Box turn anchors and offsets into rectangles
 * there. Afterwards the chrome's visibility follows WindowChromeRemover through a static event,
 * while the title bar's controller separately hides the border and zones when the window is
 * maximised.
 */
using System.Numerics;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools.Window;

/// <summary>
/// The desktop window's own parts for the whole run, on one persistent object: the aspect lock, the window tools,
/// the always-on-top setting, the reset of the remembered size at quit, and the frame the game draws itself (title
/// bar, eight resize zones, rounded border), which shows only while the system frame is off.
/// </summary>
public static class DesktopWindowRig
{
    public const string ObjectName = "Desktop Window";
    public const float TitleBarHeight = 28f;
    private const float Edge = 6f;
    /// <summary>
    /// Side of the square corner zones, and also the length the edge zones leave free at both ends,
    /// so that the two kinds do not overlap.
    /// </summary>
    private const float Corner = 14f;

    /// <summary>The rig's chrome object (title bar, zones, border), or none before <see cref="Create"/>.</summary>
    public static SceneObject? Chrome { get; private set; }

    public static SceneObject Create()
    {
        var root = new SceneObject(ObjectName);
        SceneObject.MarkPersistent(root);
        var locker = root.AddComponent<WindowAspectLocker>();
        var tools = root.AddComponent<WindowToolsSimplified>(t => t._windowAspectLocker = locker);
        root.AddComponent<StandaloneSettings>(s => s._tools = tools);
        root.AddComponent<ResetScreenPrefsOnQuit>();

        var chrome = new SceneObject("Window Chrome", root);
        chrome.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(405, 720);
            c.SortOrder = 10_000;
        });
        // Shared with the title bar controller below, which switches these objects off while the
        // window is maximised. The bar itself stays out of the list, since its button and double
        // press lead back to a floating window.
        var floating = new List<SceneObject>();
        var border = Box(chrome, "Border", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        border.AddComponent<RoundedWindowBorderUI>(b =>
        {
            b.cornerRadius = 12f;
            b.thickness = 1.5f;
            b.Color = Color.FromHex("#3A4560");
        });
        floating.Add(border);
        var zones = new SceneObject("Resize Zones", chrome);
        zones.AddComponent<RectTransform>(r => r.Stretch());
        foreach (var direction in Enum.GetValues<ResizeDirection>()) AddZone(zones, direction);
        floating.Add(zones);

        // Anchored to the top edge over the full width; the lower offset of -28 makes the strip 28
        // units high.
        var bar = Box(chrome, "Title Bar", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -TitleBarHeight), Vector2.Zero);
        bar.AddComponent<UIImage>(i => i.Color = Color.FromHex("#161B28"));
        // The right offset of -100 clears the three buttons, 3 × 30 = 90 units, with 10 to spare.
        var title = Box(bar, "Title", Vector2.Zero, new Vector2(1f, 1f), new Vector2(12f, 0f), new Vector2(-100f, 0f));
        title.AddComponent<UILabel>(l =>
        {
            l.Text = "ZibbetGame";
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 14f;
            l.Alignment = TextAnchor.MiddleLeft;
            l.Color = Color.FromHex("#C9CFDC");
        });
        var minimize = BarButton(bar, "Minimize", 2, "–", "#222A3B");
        var maximize = BarButton(bar, "Maximize", 1, "", "#222A3B");
        // The fonts have no square glyph: the maximise sign is a small drawn frame.
        var square = Box(maximize.SceneObject, "Square", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-5f, -5f), new Vector2(5f, 5f));
        square.AddComponent<RoundedWindowBorderUI>(b =>
        {
            b.cornerRadius = 1.5f;
            b.thickness = 1.5f;
            b.Color = Color.FromHex("#C9CFDC");
        });
        var close = BarButton(bar, "Close", 0, "✕", "#8E2F3A");
        // Added once the buttons and the floating list exist. The bar must remain a direct child
        // of the chrome, because the controller's Awake switches off its parent where the window
        // has no native control.
        bar.AddComponent<CustomTitleBarController>(c =>
        {
            c._closeButton = close;
            c._minimizeButton = minimize;
            c._maximizeButton = maximize;
            c._disableInMaximize = floating;
        });

        // Follow runs only on later changes, so the present state is applied here first.
        chrome.SetActive(WindowChromeRemover.IsActive);
        void Follow(bool active)
        {
            // The static event outlives the chrome, so the handler removes itself on the first
            // change after the chrome is gone instead of touching a dead object.
            if (!chrome.IsAlive)
            {
                WindowChromeRemover.Changed -= Follow;
                return;
            }
            chrome.SetActive(active);
        }
        WindowChromeRemover.Changed += Follow;
        Chrome = chrome;
        return root;
    }

    private static void AddZone(SceneObject parent, ResizeDirection direction)
    {
        // Anchors pick the edge or corner, offsets the size in canvas units. On a canvas 720 units
        // high the Left zone covers x 0 to 6 and y 14 to 706, and TopLeft takes the 14 × 14 square
        // above it. The last arm serves BottomRight.
        var (anchorMin, anchorMax, offsetMin, offsetMax) = direction switch
        {
            ResizeDirection.Left => (Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, Corner), new Vector2(Edge, -Corner)),
            ResizeDirection.Right => (new Vector2(1f, 0f), Vector2.One, new Vector2(-Edge, Corner), new Vector2(0f, -Corner)),
            ResizeDirection.Top => (new Vector2(0f, 1f), Vector2.One, new Vector2(Corner, -Edge), new Vector2(-Corner, 0f)),
            ResizeDirection.Bottom => (Vector2.Zero, new Vector2(1f, 0f), new Vector2(Corner, 0f), new Vector2(-Corner, Edge)),
            ResizeDirection.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -Corner), new Vector2(Corner, 0f)),
            ResizeDirection.TopRight => (Vector2.One, Vector2.One, new Vector2(-Corner, -Corner), Vector2.Zero),
            ResizeDirection.BottomLeft => (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Corner, Corner)),
            _ => (new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Corner, 0f), new Vector2(0f, Corner)),
        };
        var zone = Box(parent, direction + " Zone", anchorMin, anchorMax, offsetMin, offsetMax);
        // An invisible graphic, so the pointer's hit test finds the zone.
        zone.AddComponent<UIImage>(i => i.Color = Color.Clear);
        zone.AddComponent<WindowResizeZone>(z =>
        {
            z.direction = direction;
            z.resizeCursor = CursorPictures.Resize(direction);
        });
    }

    private static UIButton BarButton(SceneObject bar, string name, int fromRight, string glyph, string hover)
    {
        const float width = 30f;
        var right = -fromRight * width;
        // Slots count from the bar's right edge: Close at 0 covers -30 to 0, Maximize at 1 covers
        // -60 to -30, Minimize at 2 covers -90 to -60, each as high as the bar.
        var obj = Box(bar, name, new Vector2(1f, 0f), Vector2.One, new Vector2(right - width, 0f), new Vector2(right, 0f));
        var image = obj.AddComponent<UIImage>(i => i.Color = Color.FromHex("#161B28"));
        var label = new SceneObject("Glyph", obj);
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<UILabel>(l =>
        {
            l.Text = glyph;
            l.FontSize = 15f;
            l.Color = Color.FromHex("#C9CFDC");
        });
        return obj.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = image;
            b.HighlightedColor = Color.FromHex(hover);
            b.PressedColor = Color.FromHex(hover);
        });
    }

    /// <summary>
    /// Equal anchors on an axis give a fixed size, as with the maximise square, whose offsets of -5
    /// and 5 around the centre make 10 × 10; anchors 0 and 1 stretch with the parent.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.OffsetMin = offsetMin;
            r.OffsetMax = offsetMax;
        });
        return obj;
    }
}
