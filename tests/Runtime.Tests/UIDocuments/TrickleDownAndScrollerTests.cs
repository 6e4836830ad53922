/*
 * Checks callback order across the two event phases, scrolling by drag, wheel and set value, and
 * how inline style changes reach children. The event test sends events straight to an element and
 * needs no layout; the others go through Frame, which refreshes, feeds one frame of pointer input
 * and refreshes again. ScrollList builds the scene that both scrolling tests share and records
 * each value the scroller reports.
 */
using System.Numerics;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

/// <summary>Trickle-down callbacks, the scroll view's content drag and its vertical scroller, and styles after an inline
/// change of a property children do not inherit.</summary>
public class TrickleDownAndScrollerTests
{
    private readonly UIPanel _panel = new();

    /// <summary>
    /// The first refresh gives new elements a layout to be hit in, and the second applies what the
    /// input changed before the test reads it. The wheel amount counts for this one frame only.
    /// </summary>
    private void Frame(Vector2 pointer, bool down = false, bool pressed = false, bool released = false, float wheel = 0f)
    {
        _panel.Refresh(400, 400);
        _panel.ProcessInput(pointer, down, pressed, released, wheel, [], [], false, false);
        _panel.Refresh(400, 400);
    }

    [Fact]
    public void Trickle_down_callbacks_run_root_first_before_the_bubble_phase_and_can_stop_it()
    {
        var outer = new VisualElement();
        var inner = new VisualElement();
        outer.Add(inner);
        _panel.Root.Add(outer);
        var order = new List<string>();
        outer.RegisterCallback<PointerDownEvent>(_ => order.Add("outer trickle"), TrickleDown.TrickleDown);
        inner.RegisterCallback<PointerDownEvent>(_ => order.Add("inner trickle"), TrickleDown.TrickleDown);
        inner.RegisterCallback<PointerDownEvent>(_ => order.Add("inner bubble"));
        outer.RegisterCallback<PointerDownEvent>(_ => order.Add("outer bubble"));
        // The event is sent to inner, so outer takes part only as its ancestor: once on the way
        // down and once on the way back up.
        inner.SendEvent(new PointerDownEvent());
        Assert.Equal(["outer trickle", "inner trickle", "inner bubble", "outer bubble"], order);

        order.Clear();
        // The delegate is kept in a variable because unregistering needs the same delegate, and
        // the same phase, as registering did.
        Action<PointerDownEvent> stop = e => e.StopPropagation();
        outer.RegisterCallback(stop, TrickleDown.TrickleDown);
        inner.SendEvent(new PointerDownEvent());
        // The recording callback on outer still runs, but stopping there keeps the event from
        // inner and from the whole bubble phase.
        Assert.Equal(["outer trickle"], order);
        outer.UnregisterCallback(stop, TrickleDown.TrickleDown);
        inner.SendEvent(new PointerDownEvent());
        // The one entry from the stopped event stays in the list, and the full pass adds four.
        Assert.Equal(5, order.Count);
    }

    /// <summary>
    /// An item 1000 high in a view 200 high gives a scroll range of 0 to 800. The scroller is not
    /// shown, but its Value, limits and ValueChanged still work. The frame at the end lays the view
    /// out with the pointer outside it, because the range is known only after layout.
    /// </summary>
    private (ScrollView View, VisualElement Item, List<float> Values) ScrollList()
    {
        var view = new ScrollView { ShowVerticalScroller = false };
        view.Style.Width = 200;
        view.Style.Height = 200;
        var item = new VisualElement();
        item.Style.Height = 1000;
        view.Add(item);
        _panel.Root.Add(view);
        var values = new List<float>();
        view.VerticalScroller.ValueChanged += values.Add;
        Frame(new Vector2(-10, -10));
        return (view, item, values);
    }

    [Fact]
    public void Dragging_the_content_scrolls_it_and_takes_the_click_from_the_child_pressed()
    {
        var (view, item, values) = ScrollList();
        var clicks = 0;
        item.RegisterCallback<ClickEvent>(_ => clicks++);
        Frame(new Vector2(100, 150), down: true, pressed: true);
        // The content follows the pointer: from 150 up to 70 is 80, so the offset grows by 80.
        // Once the press has become a drag, its release is no click for the item.
        Frame(new Vector2(100, 140), down: true);
        Frame(new Vector2(100, 70), down: true);
        Frame(new Vector2(100, 70), released: true);
        Assert.Equal(80f, view.VerticalScroller.Value, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(80f, values[^1], 3);
        Assert.Equal(800f, view.VerticalScroller.HighValue, 3);
        // A press that does not move is a click.
        Frame(new Vector2(100, 100), down: true, pressed: true);
        // The pointer moves by 2 between press and release, which still counts as a click and not
        // as a drag.
        Frame(new Vector2(100, 102), released: true);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_scroller_clamps_a_set_value_and_reports_only_changes()
    {
        var (view, _, values) = ScrollList();
        // The value is clamped to 1000 - 200 = 800 and reported once; setting 800 again changes
        // nothing and is not reported.
        view.VerticalScroller.Value = 5000;
        Assert.Equal(800f, view.VerticalScroller.Value);
        view.VerticalScroller.Value = 800;
        // One wheel step takes 40 off the offset, from 800 to 760, and is reported like a set
        // value.
        Frame(new Vector2(100, 100), wheel: 1f);
        Assert.Equal([800f, 760f], values);
        Assert.Equal(0f, view.VerticalScroller.LowValue);
    }

    [Fact]
    public void An_inline_change_children_do_not_inherit_keeps_their_styles_and_an_inherited_one_reaches_them()
    {
        _panel.AddStyleSheet(StyleSheet.Parse(".p { color: #FF0000; } .c { opacity: 0.5; }"));
        var parent = new VisualElement();
        parent.AddToClassList("p");
        var child = new Label { Text = "x" };
        child.AddToClassList("c");
        parent.Add(child);
        _panel.Root.Add(parent);
        // Parent and child get their styles here first, so the inline changes below are updates to
        // styles already resolved.
        Frame(new Vector2(-10, -10));
        // Translate and opacity are not inherited, so the child must keep the 0.5 from its own
        // class while the parent takes the new values.
        parent.Style.Translate = new Vector3(0, 30, 0);
        parent.Style.Opacity = 0.8f;
        Frame(new Vector2(-10, -10));
        Assert.Equal(30f, parent.ResolvedStyle.Translate.Y);
        Assert.Equal(0.8f, parent.ResolvedStyle.Opacity);
        Assert.Equal(0.5f, child.ResolvedStyle.Opacity);
        // Color is inherited and the child sets none of its own, so the parent's inline value,
        // which wins over the red from its class, must reach the child.
        parent.Style.Color = Runtime.Rendering.Color.FromHex("#00FF00");
        Frame(new Vector2(-10, -10));
        Assert.Equal(Runtime.Rendering.Color.FromHex("#00FF00"), child.ResolvedStyle.Color);
    }
}
