/*
 * Checks canvas widgets by building small scene objects under one canvas and stepping a
 * presentation loop by hand. Tests feed input through the loop's source or call the widget's
 * handlers directly, run a known number of frames and then read the widget's state. The number of
 * frames matters: some effects must be there at once, others only after one or two frames. The
 * test framework creates a new instance for each test, so the loop and the canvas are not shared
 * between tests.
 */
using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;

namespace Client.Tests.Presentation.Widgets;

public sealed class CanvasWidgetTests : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so the loop exists before the constructor builds the first
    /// scene object.
    /// </summary>
    private readonly PresentationLoop _loop = new(0.05);
    private readonly SceneObject _canvas;

    public CanvasWidgetTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Runtime.Canvas.Canvas>();
    }

    /// <summary>
    /// Ends the loop after each test, so that the next one starts with its own.
    /// </summary>
    public void Dispose() => _loop.Dispose();

    [Fact]
    public void The_submit_button_opens_only_after_a_non_empty_submit()
    {
        var obj = new SceneObject("Form", _canvas);
        var field = obj.AddComponent<UIInputField>();
        var button = obj.AddComponent<UIButton>();
        // The callback hands over the references while the component is being added, so they are
        // in place before the first frame runs.
        obj.AddComponent<InputFieldButton>(b =>
        {
            b._inputField = field;
            b._submitButton = button;
        });
        _loop.Frames(1);
        Assert.False(button.Interactable);
        // The field is still empty, so this submit must leave the button closed.
        field.Submit();
        Assert.False(button.Interactable);
        // Typed characters go to the focused field, so the focus has to come before the typing.
        field.Focus();
        _loop.Source.Type("zib");
        _loop.Frames(1);
        Assert.Equal("zib", field.Text);
        // Text alone does not open the button; it takes the submit that the Enter key causes
        // below.
        Assert.False(button.Interactable);
        // The key stays down for exactly one frame, long enough for the field to see the press,
        // and is then released.
        _loop.Source.SetKey(Key.Enter, true);
        _loop.Frames(1);
        _loop.Source.SetKey(Key.Enter, false);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// Builds a 200 by 300 view over content 1000 high, which is just the height of twenty rows of
    /// 50. The template is a factory for one row.
    /// </summary>
    private (InfiniteScrollingUI List, RectTransform Content) MakeList()
    {
        var view = new SceneObject("View", _canvas);
        view.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200f, 300f));
        var scroll = view.AddComponent<UIScrollRect>();
        var contentObject = new SceneObject("Content", view);
        var content = contentObject.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200f, 1000f));
        scroll.Content = content;
        var template = new Template("Row", row => row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200f, 50f)));
        var list = view.AddComponent<InfiniteScrollingUI>(l =>
        {
            l.itemTemplate = template;
            l.content = content;
            l.scrollRect = scroll;
        });
        // The list is given a frame to start before its items are read.
        _loop.Frames(1);
        // Places the rows by hand from 0 down to -950, so the position checks do not depend on a
        // layout pass.
        for (var i = 0; i < list.items.Count; i++) list.items[i].AnchoredPosition = new Vector2(0f, -50f * i);
        return (list, content);
    }

    [Fact]
    public void The_recycling_list_makes_twenty_named_items()
    {
        var (list, _) = MakeList();
        // The names are the indices "0" to "19" in list order, which also proves the count.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i.ToString()), list.items.Select(i => i.Name));
        Assert.Equal(50f, list.ItemHeight);
    }

    [Fact]
    public void Scrolling_down_past_the_end_moves_the_first_item_after_the_last_and_back_up_returns_it()
    {
        var (list, content) = MakeList();
        var first = list.items[0];
        // An offset of -501 counts as past the end, while the -100 at the bottom of this test does
        // not.
        content.AnchoredPosition = new Vector2(0f, -501f);
        // The handler is called directly; a negative Y in the scroll delta means scrolling down
        // and a positive one scrolling up.
        list.OnScroll(new PointerEventData(null) { ScrollDelta = new Vector2(0f, -1f) });
        Assert.Same(first, list.items[^1]);
        // The moved row is placed relative to its new neighbour: -950 + 50 = -900.
        Assert.Equal(list.items[^2].AnchoredPosition + new Vector2(0f, 50f), first.AnchoredPosition);

        content.AnchoredPosition = new Vector2(0f, 10f);
        list.OnScroll(new PointerEventData(null) { ScrollDelta = new Vector2(0f, 1f) });
        // The same object comes back to the front; rows are reused and not created again.
        Assert.Same(first, list.items[0]);
        Assert.Equal(list.items[1].AnchoredPosition - new Vector2(0f, 50f), first.AnchoredPosition);

        content.AnchoredPosition = new Vector2(0f, -100f);
        // Copies the order, since comparing the live list with itself would prove nothing.
        var order = list.items.ToArray();
        list.OnScroll(new PointerEventData(null) { ScrollDelta = new Vector2(0f, -1f) });
        Assert.Equal(order, list.items);
    }

    [Fact]
    public void Scroll_reset_puts_the_view_at_its_top_left_after_one_frame()
    {
        var view = new SceneObject("View", _canvas);
        view.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200f, 300f));
        var scroll = view.AddComponent<UIScrollRect>(s => s.Horizontal = true);
        var content = new SceneObject("Content", view).AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(400f, 900f));
        scroll.Content = content;
        // Starts in the opposite corner, bottom right, so that the reset has to change both axes
        // to pass.
        scroll.VerticalNormalizedPosition = 0f;
        scroll.HorizontalNormalizedPosition = 1f;
        view.AddComponent<ScrollReset>();
        _loop.Frames(1);
        // The first frame must leave the position alone; the reset takes effect in the second one,
        // where 1 is the top and 0 is the left.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        _loop.Frames(1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Scale_on_hover_ignores_an_enter_at_the_screen_origin_and_grows_otherwise()
    {
        var obj = new SceneObject("Icon", _canvas);
        var hover = obj.AddComponent<ScaleOnHover>();
        // An enter at exactly (0, 0) is ignored, so ten frames later the scale is still one.
        hover.OnPointerEnter(Vector2.Zero);
        _loop.Frames(10);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        hover.OnPointerEnter(new Vector2(5f, 5f));
        _loop.Frames(10);
        // Ten frames are enough for the growth to finish; the comparison to four decimals allows
        // for rounding in the animation.
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 4);
        hover.OnPointerExit();
        _loop.Frames(10);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_toggle_switcher_keeps_the_scene_sprite_until_the_first_change()
    {
        var obj = new SceneObject("Toggle", _canvas);
        var image = obj.AddComponent<UIImage>();
        var toggle = obj.AddComponent<UIToggle>();
        // The three textures have the same colour on purpose or not, it makes no difference: the
        // checks compare references, so they tell which object is assigned.
        var on = Runtime.Rendering.Texture.Solid(Runtime.Rendering.Color.White);
        var off = Runtime.Rendering.Texture.Solid(Runtime.Rendering.Color.White);
        var initial = Runtime.Rendering.Texture.Solid(Runtime.Rendering.Color.White);
        image.Texture = initial;
        obj.AddComponent<ToggleSpriteSwitcher>(s =>
        {
            s._image = image;
            s._spriteState = new SpriteState { PressedSprite = on, DisabledSprite = off };
        });
        _loop.Frames(1);
        // The switcher does not apply the toggle's starting state, even after a frame.
        Assert.Same(initial, image.Texture);
        toggle.IsOn = true;
        // No frame runs in between, so the change must reach the image at once: the pressed sprite
        // for on, the disabled one for off.
        Assert.Same(on, image.Texture);
        toggle.IsOn = false;
        Assert.Same(off, image.Texture);
    }

    [Fact]
    public void Switching_a_button_look_twice_to_the_effect_changes_it_once()
    {
        var obj = new SceneObject("Button", _canvas);
        var effect = new SceneObject("Glow", obj);
        var visual = obj.AddComponent<ButtonVisual>(v => v._effectObject = effect);
        // The glow is switched off while the component is added, before any frame runs.
        Assert.False(effect.ActiveSelf);
        visual.ToEffect();
        visual.ToEffect();
        Assert.True(visual.InEffect);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(visual._effectOutlineColor, visual.OutlineColor);
        // One call is enough to return after two calls to the effect, so the look is a state and
        // not a counter.
        visual.ToDefault();
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void The_button_look_sets_the_label_outline_colour()
    {
        var obj = new SceneObject("Button", _canvas);
        var label = new SceneObject("Label", obj).AddComponent<Runtime.RichText.RichTextLabel>();
        // The colours are set in the callback because the first check expects the default outline
        // on the label right after the component is added.
        var visual = obj.AddComponent<ButtonVisual>(v =>
        {
            v._labelText = label;
            v._defaultOutlineColor = Runtime.Rendering.Color.FromHex("#202020");
            v._effectOutlineColor = Runtime.Rendering.Color.FromHex("#FFD040");
        });
        Assert.Equal(visual._defaultOutlineColor, label.OutlineColor);
        visual.ToEffect();
        Assert.Equal(visual._effectOutlineColor, label.OutlineColor);
        visual.ToDefault();
        Assert.Equal(visual._defaultOutlineColor, label.OutlineColor);
    }
}
