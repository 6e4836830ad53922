/*
 * Covers the scene-object widgets: sliding panels and their followers, 3D buttons, border meshes,
 * the attack line and its arrow, tooltip sizing and the alpha fader. Tests of timed behaviour step
 * a shared-per-test loop by whole frames and compare state before and after a known delay, whereas
 * the mesh, line and fader tests call the component directly and need no frame. Small factories
 * build the panels, followers and lines, so a test states only the values it depends on. Several
 * checks come right after a call, with no frame between, to pin down what must happen at once.
 */
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Layout;
using Client.Presentation.Pointer3D;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;

namespace Client.Tests.Presentation.Widgets;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, the counts below turn into seconds directly: 8 frames are 0.4 s, enough
    /// for a panel slide to finish.
    /// </summary>
    private readonly PresentationLoop _loop = new(0.05);

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// The closed position lies 10 units below the opened one, so a finished opening slide ends
    /// exactly at the origin.
    /// </summary>
    private static SlidingPanel Panel(string name) => new SceneObject(name).AddComponent<SlidingPanel>(p =>
    {
        p._closedPos = new Vector3(0f, -10f, 0f);
        p._openedPos = new Vector3(0f, 0f, 0f);
    });

    /// <summary>A badge shown while <paramref name="panel"/> is open.</summary>
    private static ToggleWithSlidingPanel Follower(SlidingPanel panel) => new SceneObject("Badge").AddComponent<ToggleWithSlidingPanel>(t =>
    {
        t._slidingPanel = panel;
        t._enableWithOpen = true;
    });

    [Fact]
    public void A_sliding_panel_reports_its_state_when_the_slide_starts_and_arrives_at_the_open_position()
    {
        var panel = Panel("P");
        var states = new List<bool>();
        panel.OnChangeState += states.Add;
        panel.ToggleState();
        // Checked before any frame has run: the event and Opened report the target state when the
        // slide starts, not when the panel arrives.
        Assert.Equal([true], states);
        Assert.True(panel.Opened);
        _loop.Frames(8);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        panel.ToggleState();
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void A_canvas_panel_slides_its_anchored_position()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Runtime.Canvas.Canvas>();
        var obj = new SceneObject("Panel", canvas);
        var rect = obj.AddComponent<RectTransform>(r => r.AnchoredPosition = new Vector2(0f, -200f));
        var panel = obj.AddComponent<SlidingPanel>(p => p._openedPos = new Vector3(0f, 20f, 0f));
        // Takes the current anchored position, (0, -200), as the closed one, so it has to run
        // before OpenPanel starts moving the rectangle.
        panel.RecordClosedPos();
        panel.OpenPanel();
        _loop.Frames(8);
        // Only x and y of the opened position apply to a canvas panel, and the motion goes to the
        // anchored position.
        Assert.Equal(new Vector2(0f, 20f), rect.AnchoredPosition);
    }

    [Fact]
    public void Switching_next_on_the_last_panel_opens_the_first_and_an_open_panel_is_not_slid_again()
    {
        var panels = new[] { Panel("A"), Panel("B"), Panel("C") };
        var switcher = new SceneObject("Switcher").AddComponent<SlidingPanelSwitcher>(s =>
        {
            s._slidingPanels.AddRange(panels);
            s._startPanelIndex = 2;
        });
        // The switcher opens its start panel during this frame. The change counter is attached
        // afterwards so that this first opening is not counted.
        _loop.Frames(1);
        Assert.True(panels[2].Opened);
        var changes = 0;
        panels[2].OnChangeState += _ => changes++;
        switcher.SwitchToPanel(panels[2]);
        Assert.Equal(0, changes);
        // From index 2 of three panels the next would be 3, which wraps to 0; the panel left
        // behind is closed.
        switcher.SwitchNext();
        Assert.Equal(0, switcher.CurrentPanelIndex);
        Assert.True(panels[0].Opened);
        Assert.False(panels[2].Opened);
        // A panel that is not in the switcher's list leaves the current index as it was.
        switcher.SwitchToPanel(Panel("Stranger"));
        Assert.Equal(0, switcher.CurrentPanelIndex);
    }

    [Fact]
    public void An_object_following_a_panel_shows_a_fraction_of_the_slide_after_it_opens_and_hides_at_once()
    {
        var panel = Panel("P");
        var follower = Follower(panel);
        _loop.Frames(1);
        Assert.False(follower.SceneObject.ActiveSelf);
        panel.OpenPanel();
        _loop.Frames(2); // 0.10 s of the 0.15 s wait
        Assert.False(follower.SceneObject.ActiveSelf);
        // Brings the total to 0.20 s, past the 0.15 s wait. Hiding has no such wait, so the check
        // after ClosePanel needs no frame.
        _loop.Frames(2);
        Assert.True(follower.SceneObject.ActiveSelf);
        panel.ClosePanel();
        Assert.False(follower.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_before_the_delayed_show_keeps_the_follower_hidden()
    {
        var panel = Panel("P");
        var follower = Follower(panel);
        _loop.Frames(1);
        panel.OpenPanel();
        _loop.Frames(1);
        // Closes at 0.05 s, while the show is still pending. The six frames that follow last 0.30
        // s, well past the moment at which the pending show would have fired.
        panel.ClosePanel();
        _loop.Frames(6);
        Assert.False(follower.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rows fit a there-and-back cycle of twice the duration. With a duration of 1, an offset
    /// of 2.5 wraps to 0.5, while 1.25 is still inside the cycle and stays as it is. A negative
    /// offset starts at 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-3f, 1f, 0f)]
    [InlineData(1.25f, 1f, 1.25f)]
    public void Idle_menu_animations_start_at_their_phase(float offset, float duration, float expected) =>
        Assert.Equal(expected, MenuAnimation.Phase(offset, duration), 4);

    [Fact]
    public void A_disabled_3D_button_raises_the_disabled_click_on_every_release()
    {
        var target = PresentationLoop.MakeTarget("Button");
        var visuals = target.SceneObject.AddComponent<Button3DVisuals>();
        var button = target.SceneObject.AddComponent<Button3D>();
        int clicks = 0, disabled = 0;
        button.OnClickEvent += () => clicks++;
        button.OnDisabledClickEvent += () => disabled++;
        _loop.Frames(1);
        var data = new PointerEventData(null);
        target.OnPointerEnter(data);
        target.OnPointerDown(data);
        target.OnPointerUp(data);
        Assert.Equal(1, clicks);
        button.Enabled = false;
        target.OnPointerDown(data);
        // A disabled button still shows the press; only the event raised on release differs.
        Assert.True(visuals.GetBool(Button3DVisuals.PressedDownParameter));
        _loop.Frames(10);
        // Released after being held for 0.5 s, the press raises the disabled click once, leaves
        // the normal click count at 1 and clears the pressed flag.
        target.OnPointerUp(data);
        Assert.Equal((1, 1), (clicks, disabled));
        Assert.False(visuals.GetBool(Button3DVisuals.PressedDownParameter));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_3D_button_moved_after_start_eases_about_where_it_now_rests(bool inLayout)
    {
        var target = PresentationLoop.MakeTarget("Button");
        var visuals = target.SceneObject.AddComponent<Button3DVisuals>();
        target.SceneObject.AddComponent<Button3D>();
        // Lets the visuals start while the button is still at the origin. A rest position
        // remembered from this moment would be wrong once the button is moved below.
        _loop.Frames(1);
        Vector3 rest;
        if (inLayout)
        {
            // Two buttons in a row that owns their positions: this one rests at x = -0.5 once the row has settled.
            var row = new SceneObject("Row").AddComponent<HorizontalLayout3D>(h => h.moveDuration = 0.5f);
            // Parented before the second object is created, which makes this button the first
            // child and gives it the left slot, x = -0.5.
            target.SceneObject.SetParent(row.SceneObject);
            new SceneObject("Other", row.SceneObject);
            rest = new Vector3(-0.5f, 0f, 0f);
        }
        else
        {
            target.Transform.LocalPosition = rest = new Vector3(3f, 1f, 0f);
        }
        var data = new PointerEventData(null);
        target.OnPointerEnter(data);
        target.OnPointerDown(data);
        // 14 frames are 0.7 s, longer than the row's 0.5 s move. The press begins while the row is
        // still moving the button, yet the offset must end up relative to the settled slot.
        _loop.Frames(14);
        // Pressing pushes the button along -z by PressDepth, while hovering scales it; the two are
        // independent and both are in force here.
        AssertNear(rest - new Vector3(0f, 0f, visuals.PressDepth), target.Transform.LocalPosition);
        AssertNear(new Vector3(visuals.HoverScale), target.Transform.LocalScale);
        target.OnPointerUp(data);
        target.OnPointerExit(data);
        // The way back has only 0.15 s to reach the rest position and unit scale.
        _loop.Frames(3);
        AssertNear(rest, target.Transform.LocalPosition);
        AssertNear(Vector3.One, target.Transform.LocalScale);

        static void AssertNear(Vector3 expected, Vector3 actual) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    [Fact]
    public void A_3D_button_pressed_and_released_elsewhere_stays_pressed_down_while_leaving_clears_hover()
    {
        PresentationLoop.MakeCamera("Main", main: true);
        var target = PresentationLoop.MakeTarget("Button");
        var visuals = target.SceneObject.AddComponent<Button3DVisuals>();
        target.SceneObject.AddComponent<Button3D>();
        new SceneObject("Pointer").AddComponent<UI3DPointer>();
        // The button is under the middle of the screen, so a pointer here hits it and one 300
        // pixels away misses it.
        var centre = new Vector2(PresentationLoop.ScreenWidth / 2f, PresentationLoop.ScreenHeight / 2f);
        _loop.Frame(centre, down: false);
        _loop.Frame(centre, down: true);
        Assert.True(visuals.GetBool(Button3DVisuals.HoverParameter));
        _loop.Frame(centre + new Vector2(0f, 300f), down: true);
        // The release happens off the button, which therefore does not receive it: hover was
        // cleared by leaving, but the pressed flag stays set.
        _loop.Frame(centre + new Vector2(0f, 300f), down: false);
        Assert.False(visuals.GetBool(Button3DVisuals.HoverParameter));
        Assert.True(visuals.GetBool(Button3DVisuals.PressedDownParameter));
        // A complete press and release over the button is what clears the flag left from before.
        _loop.Frame(centre, down: false);
        _loop.Frame(centre, down: true);
        _loop.Frame(centre, down: false);
        Assert.False(visuals.GetBool(Button3DVisuals.PressedDownParameter));
    }

    [Fact]
    public void A_thin_border_is_drawn_as_a_rectangle_of_thickness_one()
    {
        var border = new SceneObject("Border").AddComponent<RoundedWindowBorderUI>();
        border.BuildMesh(new Rect(0f, 0f, 100f, 6f));
        // Four outer and four inner corners. The 24 indices are 8 triangles, two for each side of
        // the frame.
        Assert.Equal(8, border.Vertices.Count);
        Assert.Equal(24, border.Triangles.Count);
        // The inner corners follow the four outer ones, so index 4 is the first outer corner, (0,
        // 0), moved inwards by the thickness of 1.
        Assert.Equal(new Vector2(1f, 1f), border.Vertices[4]);
    }

    [Fact]
    public void A_rounded_border_has_sixty_five_points_per_ring_with_sixteen_segments()
    {
        // Four corners of 16 segments each give 4 * 16 + 1 = 65 points.
        Assert.Equal(65, RoundedWindowBorderUI.Corners(new Rect(0f, 0f, 400f, 300f), 60f, 16).Count);
        var border = new SceneObject("Border").AddComponent<RoundedWindowBorderUI>();
        border.BuildMesh(new Rect(0f, 0f, 400f, 300f));
        Assert.Equal(130, border.Vertices.Count);
        // Two triangles, six indices, for each of the 65 points join the outer ring to the inner
        // one.
        Assert.Equal(65 * 6, border.Triangles.Count);
    }

    /// <summary>
    /// Builds a line whose end points are children of an object at the origin, so local and world
    /// positions agree. The configure callback runs last and can override any setting, and
    /// UpdateLine then computes the points for a camera looking down -z without a frame being run.
    /// </summary>
    private static AttackLineController Line(Vector3 start, Vector3 end, Action<AttackLineController>? configure = null)
    {
        var obj = new SceneObject("Line");
        var s = new SceneObject("Start", obj);
        s.Transform.LocalPosition = start;
        var e = new SceneObject("End", obj);
        e.Transform.LocalPosition = end;
        var line = obj.AddComponent<AttackLineController>(l =>
        {
            l._startPoint = s.Transform;
            l._endPoint = e.Transform;
            configure?.Invoke(l);
        });
        line.UpdateLine(-Vector3.UnitZ);
        return line;
    }

    [Fact]
    public void An_attack_line_between_one_point_draws_every_point_there()
    {
        var p = new Vector3(1f, 2f, 0f);
        // A line of zero length has no direction to normalise. A NaN would fail this check too,
        // because a comparison with NaN is false.
        Assert.All(Line(p, p).Points, q => Assert.True(Vector3.Distance(p, q) < 1e-5f, $"{q}"));
    }

    [Fact]
    public void An_attack_line_without_height_or_side_offset_is_straight_and_bows_toward_the_camera_with_height()
    {
        // Without height the curve has to stay on the x axis; the second line keeps the default
        // height to show the bow.
        var straight = Line(Vector3.Zero, new Vector3(4f, 0f, 0f), l => l._heightMultiplier = 0f);
        Assert.All(straight.Points, q => Assert.Equal(0f, q.Y, 5));
        Assert.All(straight.Points, q => Assert.Equal(0f, q.Z, 5));
        var bowed = Line(Vector3.Zero, new Vector3(4f, 0f, 0f));
        Assert.True(bowed.Points[bowed.Points.Count / 2].Z > 0.3f); // the camera looks down -z: toward it is +z
        Assert.Equal(0.5f, bowed.WidthAt(0.5f));
        Assert.Equal(0.4f, bowed.WidthAt(0.25f), 5);
    }

    /// <summary>
    /// The setting counts points, not the gaps between them: 5 gives 5 points, and 0 or 1 is raised
    /// to 2 so that the line has both ends.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(5, 5)]
    public void An_attack_line_has_at_least_two_points(int segments, int points)
    {
        var line = Line(Vector3.Zero, Vector3.UnitX, l => l._segmentCount = segments);
        Assert.Equal(points, line.Points.Count);
        Assert.All(line.Points, q => Assert.False(float.IsNaN(q.X)));
    }

    [Fact]
    public void The_arrow_head_keeps_still_until_the_line_has_two_points_then_sits_past_its_end()
    {
        var lineObject = new SceneObject("Line");
        var renderer = lineObject.AddComponent<Runtime.Rendering.Lines.LineRenderer3D>();
        var arrow = new SceneObject("Arrow", lineObject).AddComponent<LineArrowSnapping>(a => a._offset = 0.5f);
        _loop.Frames(1);
        arrow.Snap(new Vector3(0f, 0f, 10f));
        // The renderer has no points yet, so there is no direction to follow and Snap leaves the
        // arrow where it is.
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalPosition);
        renderer.SetPositions([Vector3.Zero, new Vector3(2f, 0f, 0f)]);
        arrow.Snap(new Vector3(0f, 0f, 10f));
        // The last point, x = 2, plus the offset of 0.5 along the line's direction.
        Assert.Equal(new Vector3(2.5f, 0f, 0f), arrow.Transform.LocalPosition);
    }

    [Fact]
    public void The_tooltip_stretch_point_mirrors_its_height_about_the_reference_plus_offset()
    {
        var tooltip = new SceneObject("Tooltip");
        var up = new SceneObject("Up", tooltip);
        var reference = new SceneObject("Need");
        reference.Transform.Position = new Vector3(0f, 1f, 0f);
        var reverse = new SceneObject("NeedReverse");
        reverse.Transform.Position = new Vector3(0f, -1f, 0f);
        var size = tooltip.AddComponent<TooltipAutoSize>(t =>
        {
            t._upPoint = up.Transform;
            t._needPosition = reference.Transform;
            t._needPositionReverse = reverse.Transform;
            t._offset = new Vector3(0f, 0.2f, 0f);
        });
        _loop.Frames(1);
        Assert.Equal(2.3f, up.Transform.Position.Y, 4); // 0.1 mirrored about 1.2
        size.Reverse = true;
        _loop.Frames(1);
        // The offset is added for the reverse reference as well: the mirror height is -1 + 0.2 =
        // -0.8, and 2 * -0.8 - 0.1 = -1.7.
        Assert.Equal(-1.7f, up.Transform.Position.Y, 4);
        tooltip.Transform.LocalScale = new Vector3(0.2f);
        up.Transform.LocalPosition = Vector3.Zero;
        _loop.Frames(1);
        // At a tooltip scale of 0.2 the point is not stretched, so the zero written before the
        // frame survives it.
        Assert.Equal(Vector3.Zero, up.Transform.LocalPosition);
    }

    [Fact]
    public void The_fader_sets_the_alpha_of_its_texts_and_renderers()
    {
        var obj = new SceneObject("Group");
        var text = new SceneObject("Text", obj).AddComponent<Runtime.RichText.RichTextLabel>();
        // The renderer needs a material, since its alpha is written there as a shader property,
        // while the text takes it in its colour.
        var renderer = new SceneObject("Mesh", obj).AddComponent<Runtime.Rendering.MeshRenderer>(r => r.Material = new Runtime.Rendering.Material());
        var fader = obj.AddComponent<ChangeAlphaText>(f =>
        {
            f._textsForChangeAlpha.Add(text);
            f._renderersForChangeAlpha.Add(renderer);
        });
        fader.ChangeChildsAlpha(0.25f);
        Assert.Equal(0.25f, fader.CurrentAlpha);
        Assert.Equal(0.25f, text.Color.A);
        Assert.Equal(0.25f, renderer.Material!.GetFloat(ChangeAlphaText.AlphaProperty));
    }
}
