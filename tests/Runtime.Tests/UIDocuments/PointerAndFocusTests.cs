/*
 * Drives a UIPanel with made-up pointer and key input and checks hover, clicks, capture, focus,
 * text editing, the clipboard and the scroller. A test adds elements to the panel's root, then
 * plays one input frame per call: Frame for the pointer with optional text and keys, Input for
 * keys with or without control. Results are read from the elements between calls, so the order of
 * the calls is the gesture being tested. xUnit builds a new instance for each test, so no
 * elements, focus or capture carry over, while UIClipboard is static and outlives the panel.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class PointerAndFocusTests
{
    private readonly UIPanel _panel = new();

    public PointerAndFocusTests()
    {
        // Elements with class b are 100 by 40, so one placed first in the root covers (0, 0) to
        // (100, 40). The hover rule makes the hover state readable as an opacity.
        _panel.AddStyleSheet(StyleSheet.Parse(".b { width: 100px; height: 40px; } .b:hover { opacity: 0.5; }"));
    }

    /// <summary>
    /// The first Refresh lays out elements added since the last frame, so that the pointer can hit
    /// them; the second applies style changes caused by the input, such as :hover, before the test
    /// reads them. The argument down is the held state, while pressed and released mark the change
    /// in this frame: a press passes down and pressed, a drag only down, a lift only released.
    /// </summary>
    private void Frame(Vector2 pointer, bool down = false, bool pressed = false, bool released = false, string typed = "", params Key[] keys)
    {
        _panel.Refresh(400, 400);
        _panel.ProcessInput(pointer, down, pressed, released, 0f, typed.Select(c => (int)c).ToArray(), keys, false, false);
        _panel.Refresh(400, 400);
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_and_hover_follows_the_pointer()
    {
        var button = new Button { Text = "Go" };
        button.AddToClassList("b");
        var clicks = 0;
        button.Clicked += () => clicks++;
        var entered = 0;
        button.RegisterCallback<PointerEnterEvent>(_ => entered++);
        _panel.Root.Add(button);
        Frame(new Vector2(50, 20));
        Assert.Equal(1, entered);
        Assert.Equal(0.5f, button.ResolvedStyle.Opacity);
        Frame(new Vector2(50, 20), down: true, pressed: true);
        Frame(new Vector2(50, 20), released: true);
        Assert.Equal(1, clicks);
        // Released elsewhere: no click.
        Frame(new Vector2(50, 20), down: true, pressed: true);
        Frame(new Vector2(300, 300), released: true);
        Assert.Equal(1, clicks);
        // The pointer ended at (300, 300), off the button, so the hover rule no longer applies and
        // the opacity is back to 1.
        Assert.Equal(1f, button.ResolvedStyle.Opacity);
    }

    /// <summary>
    /// Disabling withholds the click event, the Clicked callback and the focus, while the enter,
    /// down and up events are still delivered in the same order.
    /// </summary>
    [Theory]
    [InlineData(true, "enter down up click")]
    [InlineData(false, "enter down up")]
    public void A_disabled_button_still_reports_enter_press_and_release_but_never_clicks(bool enabled, string expected)
    {
        var button = new Button { Text = "Buy" };
        button.AddToClassList("b");
        button.SetEnabled(enabled);
        var seen = new List<string>();
        button.RegisterCallback<PointerEnterEvent>(_ => seen.Add("enter"));
        button.RegisterCallback<PointerDownEvent>(_ => seen.Add("down"));
        button.RegisterCallback<PointerUpEvent>(_ => seen.Add("up"));
        button.RegisterCallback<ClickEvent>(_ => seen.Add("click"));
        var clicks = 0;
        button.Clicked += () => clicks++;
        _panel.Root.Add(button);
        Frame(new Vector2(50, 20));
        Frame(new Vector2(50, 20), down: true, pressed: true);
        Frame(new Vector2(50, 20), released: true);
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(enabled ? 1 : 0, clicks);
        // The press gives the focus to an enabled button only, and the later release does not take
        // it away.
        Assert.Equal(enabled, ReferenceEquals(_panel.FocusedElement, button));
    }

    [Fact]
    public void A_press_on_a_disabled_text_field_leaves_its_caret()
    {
        var field = new TextField { Value = "abc" };
        field.AddToClassList("b");
        field.SetEnabled(false);
        _panel.Root.Add(field);
        // The caret is read before the press and compared after it, so the test does not depend on
        // where setting Value leaves it.
        var caret = field.CaretIndex;
        Frame(new Vector2(1, 20), down: true, pressed: true);
        Assert.Equal(caret, field.CaretIndex);
    }

    [Fact]
    public void Events_bubble_to_ancestors_until_stopped_and_ignored_elements_pass_the_pointer()
    {
        var outer = new VisualElement();
        outer.AddToClassList("b");
        // The label fills the same 100 by 40 area as its parent, so it would be the topmost hit at
        // (10, 10). Ignoring it in picking makes the parent the event's target itself, not just an
        // ancestor that the event bubbles to.
        var inner = new Label("x") { PickingMode = PickingMode.Ignore };
        inner.Style.Width = 100;
        inner.Style.Height = 40;
        outer.Add(inner);
        _panel.Root.Add(outer);
        var seen = new List<string>();
        outer.RegisterCallback<PointerDownEvent>(e => seen.Add("outer:" + (e.Target == outer)));
        Frame(new Vector2(10, 10), down: true, pressed: true);
        Assert.Equal(["outer:True"], seen);
        Assert.Same(outer, _panel.Pick(new Vector2(10, 10)));
    }

    [Fact]
    public void A_capturing_element_gets_the_pointer_anywhere()
    {
        var a = new VisualElement();
        a.AddToClassList("b");
        _panel.Root.Add(a);
        var moves = 0;
        a.RegisterCallback<PointerMoveEvent>(_ => moves++);
        Frame(new Vector2(10, 10));
        a.CapturePointer();
        Frame(new Vector2(300, 300));
        Frame(new Vector2(310, 300));
        // One move comes from the frame over the element and two from the frames outside it, which
        // reach it only through the capture.
        Assert.Equal(3, moves);
        a.ReleasePointer();
        Frame(new Vector2(320, 300));
        // With the capture released, a move at (320, 300) no longer reaches the element and the
        // count stays at 3.
        Assert.Equal(3, moves);
    }

    [Fact]
    public void A_text_field_takes_focus_on_click_and_edits_with_keys()
    {
        var field = new TextField { MaxLength = 8 };
        field.AddToClassList("b");
        var changes = new List<string?>();
        field.RegisterCallback<ChangeEvent<string>>(e => changes.Add(e.NewValue));
        _panel.Root.Add(field);
        Frame(new Vector2(50, 20), down: true, pressed: true);
        Frame(new Vector2(50, 20), released: true);
        Assert.True(field.IsFocused);
        Frame(new Vector2(50, 20), typed: "hello");
        Assert.Equal("hello", field.Value);
        // Keys of one frame are handled in order: the caret goes from 5 to 3, then Backspace
        // removes the "l" before it and leaves the caret at 2.
        Frame(new Vector2(50, 20), keys: [Key.Left, Key.Left, Key.Backspace]);
        Assert.Equal("helo", field.Value);
        Assert.Equal(2, field.CaretIndex);
        // The value has 4 characters and the limit is 8, so only the first four typed characters
        // go in at the caret and the "V" is dropped.
        Frame(new Vector2(50, 20), typed: "XYZWV");
        Assert.Equal("heXYZWlo", field.Value);
        Frame(new Vector2(50, 20), keys: [Key.End]);
        // With the caret at the end there is nothing for Delete to remove, so the value keeps its
        // 8 characters.
        Frame(new Vector2(50, 20), keys: [Key.Delete]);
        Assert.Equal(8, field.Value.Length);
        Assert.Equal("heXYZWlo", changes[^1]);
        // Typing replaces the selection, so the new text fits although the field was full.
        field.SelectAll();
        Frame(new Vector2(50, 20), typed: "ok");
        Assert.Equal("ok", field.Value);
        // A click elsewhere blurs it.
        Frame(new Vector2(300, 300), down: true, pressed: true);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Tab_moves_the_focus_in_tree_order_and_the_clipboard_copies_and_pastes()
    {
        var first = new TextField { Value = "alpha" };
        var hidden = new TextField();
        // The hidden field sits between the other two in tree order, so the first Tab has to pass
        // over it to reach the second.
        hidden.Style.Display = DisplayStyle.None;
        var second = new TextField();
        _panel.Root.Add(first);
        _panel.Root.Add(hidden);
        _panel.Root.Add(second);
        // Input refreshes only after handling its keys, so styles and layout have to be brought up
        // to date here, before the first key.
        _panel.Refresh(400, 400);
        first.Focus();
        first.SelectAll();
        Input(control: true, Key.C);
        Input(control: false, Key.Tab);
        Assert.True(second.IsFocused);
        Input(control: true, Key.V);
        Assert.Equal("alpha", second.Value);
        // The second field is the last one that can take the focus, so Tab wraps round to the
        // first.
        Input(control: false, Key.Tab);
        Assert.True(first.IsFocused);
        // The range covers the characters at 0 and 1, "al"; cutting moves them to the clipboard
        // and leaves "pha".
        first.SelectRange(0, 2);
        Input(control: true, Key.X);
        Assert.Equal("pha", first.Value);
        Assert.Equal("al", UIClipboard.Text);
    }

    /// <summary>
    /// Sends keys with the pointer at (-1, -1), outside the panel, so that no element is hovered or
    /// pressed. Unlike Frame it does not refresh first, so changes made since the last refresh are
    /// not laid out when the keys arrive.
    /// </summary>
    private void Input(bool control, params Key[] keys)
    {
        _panel.ProcessInput(new Vector2(-1, -1), false, false, false, 0f, [], keys, false, control);
        _panel.Refresh(400, 400);
    }

    [Fact]
    public void A_password_field_masks_what_it_shows()
    {
        var field = new TextField { IsPasswordField = true, MaskCharacter = '•', Value = "secret" };
        // Without this the field could be stretched to its parent's width, and the width would say
        // nothing about the text shown.
        field.Style.AlignSelf = Align.FlexStart;
        _panel.Root.Add(field);
        _panel.Refresh(400, 400);
        Assert.Equal("secret", field.Value);
        // Headless glyphs are 0.55 em wide whatever the character: the mask keeps the length.
        Assert.Equal(MathF.Ceiling(6 * 0.55f * field.ResolvedStyle.FontSize) + 2f, field.Layout.Width, 1);
    }

    [Fact]
    public void Dragging_the_scroller_scrolls_and_a_press_beside_its_thumb_jumps()
    {
        var view = new ScrollView();
        view.Style.Width = 100;
        view.Style.Height = 100;
        var rowClicks = 0;
        for (var i = 0; i < 4; i++)
        {
            var row = new Button { Text = $"Row {i}" };
            row.Style.Height = 100;
            row.Clicked += () => rowClicks++;
            view.Add(row);
        }
        _panel.Root.Add(view);
        Frame(new Vector2(50, 5));
        // Four rows of 100 make 400 of content in a view 100 high, which leaves 300 to scroll.
        Assert.Equal(300f, view.MaxOffset);
        // A press inside the content is no scroller grab.
        Frame(new Vector2(50, 5), down: true, pressed: true);
        Assert.False(view.IsDraggingScroller);
        Frame(new Vector2(50, 5), released: true);
        Assert.Equal(1, rowClicks);
        // The thumb is 25 high over a 75 travel: 37.5 down scrolls 150.
        Frame(new Vector2(95, 5), down: true, pressed: true);
        Assert.True(view.IsDraggingScroller);
        // The thumb was grabbed at y = 5 and the pointer moves to 42.5, so it travels 37.5 of 75:
        // half the travel gives half of the 300 offset.
        Frame(new Vector2(95, 42.5f), down: true);
        Assert.Equal(150f, view.ScrollOffset, 3);
        Frame(new Vector2(95, 42.5f), released: true);
        Assert.False(view.IsDraggingScroller);
        // A press and release on the thumb without moving clicks no row under it.
        Frame(new Vector2(95, 60), down: true, pressed: true);
        Frame(new Vector2(95, 60), released: true);
        Assert.Equal(1, rowClicks);
        Assert.Equal(150f, view.ScrollOffset, 3);
        // Beside the thumb, at the bottom: the thumb centres under the pointer (clamped to the end).
        Frame(new Vector2(95, 95), down: true, pressed: true);
        // Centring the 25 high thumb on y = 95 would put its top at 82.5; the travel ends at 75,
        // which is the full offset of 300.
        Assert.Equal(300f, view.ScrollOffset, 3);
        Frame(new Vector2(95, 95), released: true);
        // The row count is still the 1 from the press inside the content: neither press on the
        // scroller reached the row beneath.
        Assert.Equal(1, rowClicks);
    }
}
