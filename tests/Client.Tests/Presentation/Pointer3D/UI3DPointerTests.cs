/*
 * Drives UI3DPointer, and once the simpler TestPointer, through scripted frames and checks which
 * camera they cast from and which events the objects under them receive. A test builds cameras and
 * targets with PresentationLoop, registers the cameras through MakePointer, and calls Frame with a
 * screen point and button state. EventRecorder keeps the events as "name:event" strings in order,
 * so many tests compare whole sequences. The screen is 400 × 800 pixels and the cameras stand 10
 * units from the targets with a 60 degree view, so one world unit at z = 0 is about 69 pixels; the
 * pointer offsets rely on this.
 */
using System.Numerics;
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;
using Runtime.UIDocuments;
using Weight = Client.Presentation.Pointer3D.UI3DPointer.CameraInteractionWeight;

namespace Client.Tests.Presentation.Pointer3D;

public sealed class UI3DPointerTests : IDisposable
{
    /// <summary>
    /// The middle of the 400 × 800 screen, where a camera at x = 0 sees the world origin and so a
    /// target made at its default position.
    /// </summary>
    private static readonly Vector2 Centre = new(200, 400);
    private readonly PresentationLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Registers the cameras in the order given, which decides between equal depths. With no
    /// arguments the pointer has to find the main camera by itself.
    /// </summary>
    private static UI3DPointer MakePointer(params Camera[] cameras) =>
        new SceneObject("Pointer").AddComponent<UI3DPointer>(p =>
        {
            foreach (var c in cameras) p.RegisterCamera(c);
        });

    [Theory]
    // Both cameras cover the point: the higher depth wins; equal depths go to the one registered first.
    [InlineData(0f, 1f, "B")]
    [InlineData(1f, 0f, "A")]
    [InlineData(0f, 0f, "A")]
    public void Camera_under_the_pointer_is_the_deepest_covering_one(float depthA, float depthB, string expected)
    {
        var a = PresentationLoop.MakeCamera("A", depth: depthA, main: true);
        var b = PresentationLoop.MakeCamera("B", depth: depthB);
        var pointer = MakePointer(a, b);
        _loop.Frame(Centre, down: false);
        Assert.Equal(expected, pointer.GetActivePointerCamera()!.Name);
    }

    /// <summary>
    /// The left strip spans 0 to 200 pixels and the right one 200 to 400. The left camera has the
    /// higher depth (-5 against -6), so if its right edge counted as inside, it would win at x =
    /// 200 and the first check would fail.
    /// </summary>
    [Fact]
    public void A_point_on_the_right_edge_of_a_viewport_belongs_to_the_next_strip()
    {
        var left = PresentationLoop.MakeCamera("Left", viewport: new Rect(0f, 0f, 0.5f, 1f), main: true, depth: -5f);
        var right = PresentationLoop.MakeCamera("Right", viewport: new Rect(0.5f, 0f, 0.5f, 1f), depth: -6f);
        var pointer = MakePointer(left, right);
        _loop.Frame(new Vector2(200, 400), down: false); // x = 200 is the left strip's right edge
        Assert.Same(right, pointer.GetActivePointerCamera());
        _loop.Frame(new Vector2(199.5f, 400), down: false);
        Assert.Same(left, pointer.GetActivePointerCamera());
    }

    [Fact]
    public void A_point_outside_every_viewport_uses_the_main_camera()
    {
        var main = PresentationLoop.MakeCamera("Main", main: true);
        // The strip covers x from 0 to 100, so the pointer at 300 misses it. Its greater depth
        // does not help, and the main camera is used although the test never registers it.
        var strip = PresentationLoop.MakeCamera("Strip", viewport: new Rect(0f, 0f, 0.25f, 1f), depth: 3f);
        var pointer = MakePointer(strip);
        _loop.Frame(new Vector2(300, 400), down: false);
        Assert.Same(main, pointer.GetActivePointerCamera());
    }

    [Fact]
    public void The_first_camera_added_to_an_empty_list_gets_depth_zero_and_later_ones_go_below_the_last()
    {
        PresentationLoop.MakeCamera("Main", main: true);
        var pointer = new SceneObject("Pointer").AddComponent<UI3DPointer>();
        // Cleared so that the list is empty whatever adding the component may have put in it; the
        // rule for the first camera depends on that.
        pointer.Cameras.Clear();
        var first = PresentationLoop.MakeCamera("First", depth: 7f);
        pointer.AddCamera(first);
        // The camera's own depth of 7 is overwritten, so the stack starts from 0.
        Assert.Equal(0f, first.Depth);
        var second = PresentationLoop.MakeCamera("Second");
        second.Depth = 0f;
        var third = PresentationLoop.MakeCamera("Third");
        pointer.AddCamera(second);
        // One below the last camera in the list: 0 - 1 = -1, and the third then gets -1 - 1 = -2.
        Assert.Equal(-1f, second.Depth);
        pointer.AddCamera(third);
        Assert.Equal(-2f, third.Depth);
        Assert.Same(third, pointer.Cameras[^1]);
    }

    /// <summary>
    /// Strips run from left to right in registration order, which here is also the order of falling
    /// depth. Three cameras get a third of the width each, at x = 0, 1/3 and 2/3.
    /// </summary>
    [Fact]
    public void Camera_layouts_tween_the_viewports_to_vertical_strips_and_back()
    {
        var a = PresentationLoop.MakeCamera("A", main: true);
        var b = PresentationLoop.MakeCamera("B", depth: -1f);
        var c = PresentationLoop.MakeCamera("C", depth: -2f);
        var pointer = MakePointer(a, b, c);
        pointer.AdjustCameraLayouts();
        // Twelve frames of 0.1 s give the tween 1.2 s to finish before the viewports are compared.
        _loop.Frames(12);
        AssertRect(new Rect(0f, 0f, 1f / 3f, 1f), a.Viewport);
        AssertRect(new Rect(1f / 3f, 0f, 1f / 3f, 1f), b.Viewport);
        AssertRect(new Rect(2f / 3f, 0f, 1f / 3f, 1f), c.Viewport);
        pointer.ResetCamerasToFullScreen();
        _loop.Frames(12);
        AssertRect(new Rect(0f, 0f, 1f, 1f), c.Viewport);
    }

    /// <summary>
    /// The comparison is strict: a move of exactly 10 pixels is still a press, and 10.5 is a drag.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    public void A_drag_starts_only_beyond_the_drag_threshold(float move, bool dragged)
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        // Three units are about 208 pixels wide, so both moves end on the card and distance alone
        // decides the result.
        var target = PresentationLoop.MakeTarget("Card", draggable: true, size: new Vector3(3f, 3f, 0.1f));
        var events = new EventRecorder().Watch(target);
        var pointer = MakePointer(camera);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre + new Vector2(move, 0f), down: true);
        Assert.Equal(dragged, events.Count("Card:BeginDrag") == 1);
        Assert.Equal(dragged, pointer.IsDragging);
    }

    /// <summary>
    /// The drag holds the hover on the card even when another target lies under the pointer; the
    /// release then goes to the card, not to that target.
    /// </summary>
    [Fact]
    public void While_dragging_the_hover_is_locked_and_a_release_sends_up_before_end_drag()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var card = PresentationLoop.MakeTarget("Card", draggable: true);
        var other = PresentationLoop.MakeTarget("Other", x: 2f);
        var events = new EventRecorder().Watch(card).Watch(other);
        var pointer = MakePointer(camera);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        // 30 pixels is past the drag threshold but still inside the card, whose half width is
        // about 35 pixels.
        _loop.Frame(Centre + new Vector2(30f, 0f), down: true);
        // Over the other object now, but the dragged card keeps the hover.
        var overOther = camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        _loop.Frame(new Vector2(overOther.X, overOther.Y), down: true);
        Assert.Same(card, pointer.LastInteractable);
        Assert.Equal(0, events.Count("Other:Enter"));
        _loop.Frame(new Vector2(overOther.X, overOther.Y), down: false);
        var up = events.Events.IndexOf("Card:Up(long)");
        var end = events.Events.IndexOf("Card:EndDrag");
        // IndexOf gives -1 for a missing event, so up is checked against 0 first; otherwise a lost
        // Up would pass as coming before EndDrag. The message lists the recorded events.
        Assert.True(up >= 0 && end > up, string.Join(", ", events.Events));
        Assert.False(pointer.IsDragging);
    }

    /// <summary>
    /// The box is about 277 pixels wide, so the pointer is still over it after 40 and 80 pixels.
    /// Both moves exceed the threshold, which leaves the missing Draggable3DObject as the reason no
    /// drag starts.
    /// </summary>
    [Fact]
    public void Moving_off_a_non_draggable_object_after_a_press_never_drags()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var target = PresentationLoop.MakeTarget("Button", size: new Vector3(4f, 4f, 0.1f));
        var events = new EventRecorder().Watch(target);
        var pointer = MakePointer(camera);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre + new Vector2(40f, 0f), down: true);
        _loop.Frame(Centre + new Vector2(80f, 0f), down: true);
        Assert.Equal(0, events.Count("Button:BeginDrag"));
        Assert.False(pointer.IsDragging);
    }

    /// <summary>
    /// The press itself is delivered, but a press at (0, 0) counts as having no start position to
    /// measure a drag from.
    /// </summary>
    [Fact]
    public void A_press_at_the_screen_origin_records_no_press_position()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        // Big enough to lie under the bottom-left corner of the screen.
        var target = PresentationLoop.MakeTarget("Table", draggable: true, size: new Vector3(30f, 30f, 0.1f));
        var events = new EventRecorder().Watch(target);
        MakePointer(camera);
        _loop.Frame(Vector2.Zero, down: false);
        _loop.Frame(Vector2.Zero, down: true);
        Assert.Equal(1, events.Count("Table:Down"));
        // About 57 pixels from the press, far over the threshold of 10, and still on the draggable
        // table; a press elsewhere would start a drag here.
        _loop.Frame(new Vector2(40f, 40f), down: true);
        Assert.Equal(0, events.Count("Table:BeginDrag"));
    }

    /// <summary>
    /// Passive does not mean blind: the hover still enters the card. The press and release give no
    /// Down or Up, and only the event system's selection changes.
    /// </summary>
    [Fact]
    public void In_a_passive_view_a_press_sends_nothing_and_a_release_only_selects_in_the_event_system()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var target = PresentationLoop.MakeTarget("Card");
        var events = new EventRecorder().Watch(target);
        var pointer = MakePointer(camera);
        pointer.SetImportantInteractionsEnabled(camera, false);
        _loop.Frames(3); // past the refusal window after game start
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre, down: false);
        Assert.Equal(["Card:Enter", "Card:SystemSelect"], events.Events);
        Assert.Same(target.SceneObject, _loop.EventSystem.CurrentSelectedObject);
        Assert.False(pointer.AreImportantInteractionsEnabled(camera));
    }

    /// <summary>
    /// The weight change ends the drag inside the call itself, with no frame run before the checks.
    /// The card gets EndDrag without an Up, and the hover is dropped too.
    /// </summary>
    [Fact]
    public void Making_the_drag_camera_passive_ends_the_drag_without_a_release()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var card = PresentationLoop.MakeTarget("Card", draggable: true);
        var events = new EventRecorder().Watch(card);
        var pointer = MakePointer(camera);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre + new Vector2(20f, 0f), down: true);
        Assert.True(pointer.IsDragging);
        pointer.SetCameraInteractionWeight(camera, Weight.Passive);
        Assert.False(pointer.IsDragging);
        Assert.Equal(1, events.Count("Card:EndDrag"));
        Assert.Equal(0, events.Events.Count(e => e.StartsWith("Card:Up", StringComparison.Ordinal)));
        Assert.Null(pointer.LastInteractable);
    }

    /// <summary>
    /// The first frame must hit the card while the camera is enabled, because that ray is the one
    /// reused. The single Enter shows that the hover neither ended nor started again.
    /// </summary>
    [Fact]
    public void With_no_camera_to_cast_from_the_last_ray_is_cast_again_and_the_hover_stays()
    {
        var camera = PresentationLoop.MakeCamera("View"); // not the main camera: nothing to fall back on
        var target = PresentationLoop.MakeTarget("Card");
        var events = new EventRecorder().Watch(target);
        var pointer = MakePointer(camera);
        _loop.Frame(Centre, down: false);
        Assert.Same(target, pointer.LastInteractable);
        camera.Enabled = false;
        _loop.Frame(Centre, down: false);
        Assert.Same(target, pointer.LastInteractable);
        Assert.Null(pointer.GetActivePointerCamera());
        Assert.Equal(["Card:Enter"], events.Events);
    }

    /// <summary>
    /// Here the camera's whole object is inactive, not just the component disabled as in the test
    /// above, and this happens before the first frame, so there is no earlier hover to keep.
    /// </summary>
    [Fact]
    public void With_no_active_registered_camera_hover_pauses()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var target = PresentationLoop.MakeTarget("Card");
        var events = new EventRecorder().Watch(target);
        var pointer = MakePointer(camera);
        camera.SceneObject.SetActive(false);
        _loop.Frame(Centre, down: false);
        Assert.Empty(events.Events);
        Assert.Null(pointer.LastInteractable);
    }

    [Fact]
    public void A_dragged_object_follows_the_pointer_and_drops_at_its_starting_depth()
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var card = PresentationLoop.MakeTarget("Card", draggable: true);
        MakePointer(camera);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        // The move is about 21 pixels, past the threshold, while the card reaches about 35 pixels
        // from its centre on both axes.
        _loop.Frame(Centre + new Vector2(15f, 15f), down: true); // still over the card: the drag starts
        var far = Centre + new Vector2(70f, 70f);
        // Two seconds of frames at a fixed point let the card catch up with the pointer before its
        // position is read.
        for (var i = 0; i < 20; i++) _loop.Frame(far, down: true);
        var dragged = card.Transform.Position;
        // 70 pixels are about 1.01 units at z = 0. The limit of 0.8 leaves room because a card
        // lifted toward the camera needs a smaller world offset to cover the same pixels.
        Assert.True(dragged.X > 0.8f && dragged.Y > 0.8f, $"The card did not follow: {dragged}");
        Assert.True(dragged.Z > 0.1f, $"The card was not lifted toward the camera: {dragged}");
        _loop.Frame(far, down: false);
        var dropped = card.Transform.Position;
        Assert.Equal(dragged.X, dropped.X, 3);
        Assert.Equal(dragged.Y, dropped.Y, 3);
        // The lift is undone on release, while X and Y stay where the drag left them.
        Assert.Equal(0f, dropped.Z, 4);
    }

    /// <summary>
    /// The first pointer owns the static Instance; a later one must give way without replacing it.
    /// </summary>
    [Fact]
    public void A_second_pointer_destroys_itself_and_keeps_the_first_as_instance()
    {
        var first = new SceneObject("P1").AddComponent<UI3DPointer>();
        var second = new SceneObject("P2").AddComponent<UI3DPointer>();
        _loop.Frames(1);
        Assert.Same(first, UI3DPointer.Instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void The_test_pointer_sends_enter_down_up_and_exit_from_the_main_camera()
    {
        PresentationLoop.MakeCamera("Main", main: true);
        var target = PresentationLoop.MakeTarget("Card");
        var events = new EventRecorder().Watch(target);
        new SceneObject("TestPointer").AddComponent<TestPointer>();
        // Gives the test pointer frames in which to start and look up the main camera, so the
        // camera has to exist before this point.
        _loop.Frames(3);
        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre, down: false);
        _loop.Frame(new Vector2(10f, 10f), down: false);
        // The first Exit belongs to the release, between the system selection and Select(True).
        // The second comes from the last frame, when the pointer moves to (10, 10), off the card.
        Assert.Equal(["Card:Enter", "Card:Down", "Card:Up(short)", "Card:SystemSelect", "Card:Exit", "Card:Select(True)", "Card:Exit"], events.Events);
    }

    /// <summary>
    /// Compares to three decimals, since tweened viewports and values such as 1/3 need not match
    /// exactly.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>A 100 × 100 pixel 2D element over the screen centre: a canvas image or a UI-document element.</summary>
    private static void MakePanel(string kind)
    {
        if (kind == "document")
        {
            var document = new SceneObject("Document").AddComponent<UIDocument>();
            var box = new VisualElement { Name = "Panel" };
            // Spans 150 to 250 across and 350 to 450 down, centred on (200, 400). Being centred,
            // it covers the same area whether y is counted from the top or the bottom.
            box.Style.Position = Position.Absolute;
            box.Style.Left = 150;
            box.Style.Top = 350;
            box.Style.Width = 100;
            box.Style.Height = 100;
            document.RootVisualElement.Add(box);
            return;
        }
        var canvas = new SceneObject("Canvas").AddComponent<Runtime.Canvas.Canvas>();
        var panel = new SceneObject("Panel", canvas.SceneObject);
        panel.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(100, 100));
        // For "canvas without hits" the image is still there but takes no part in hit tests, so it
        // must not shield the card.
        panel.AddComponent<UIImage>(i => i.RaycastTarget = kind != "canvas without hits");
    }

    [Theory]
    [InlineData("canvas", true)]
    [InlineData("document", true)]
    [InlineData("canvas without hits", false)]
    public void A_2D_panel_over_a_card_takes_the_pointer_from_it(string kind, bool blocks)
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var card = PresentationLoop.MakeTarget("Card", size: new Vector3(3f, 3f, 0.1f)); // about 200 px wide on screen
        var events = new EventRecorder().Watch(card);
        MakePointer(camera);
        MakePanel(kind);
        _loop.Frame(Centre + new Vector2(80f, 0f), down: false); // beside the panel, over the card
        Assert.Equal(["Card:Enter"], events.Events);
        // Drops the Enter so that the lists below hold just what happens once the pointer is over
        // the panel.
        events.Events.Clear();

        _loop.Frame(Centre, down: false);
        _loop.Frame(Centre, down: true);
        _loop.Frame(Centre, down: false);
        // A blocking panel costs the card its hover, and the press and release never reach it.
        // Without blocking, the pointer has not left the card, so the list starts with Down.
        if (blocks) Assert.Equal(["Card:Exit"], events.Events);
        else Assert.Equal(["Card:Down", "Card:Up(short)", "Card:SystemSelect", "Card:Exit", "Card:Select(True)"], events.Events);
    }

    /// <summary>
    /// A higher DrawOrder beats distance: 2 against 1 picks the back box although it is farther
    /// away. With both at 0 the nearer box wins.
    /// </summary>
    [Theory]
    // Two boxes overlap under the pointer, the back one 0.3 behind the front one.
    [InlineData(0, 0, "Front")]
    [InlineData(2, 1, "Back")]
    [InlineData(1, 2, "Front")]
    public void The_pointer_takes_the_interactable_drawn_on_top_and_the_nearest_one_when_none_is_ordered(int backOrder, int frontOrder, string expected)
    {
        PresentationLoop.MakeCamera("Main", main: true);
        var pointer = MakePointer();
        var back = PresentationLoop.MakeTarget("Back");
        back.Transform.Position = new Vector3(0f, 0f, -0.3f);
        // Covers x from -0.1 to 0.9 and the back box -0.5 to 0.5; the pointer, 20 pixels right of
        // the centre, is at about 0.29, inside both.
        var front = PresentationLoop.MakeTarget("Front", x: 0.4f);
        back.DrawOrder = backOrder;
        front.DrawOrder = frontOrder;
        // Half a box right of the centre lies on both boxes.
        _loop.Frame(Centre + new Vector2(20f, 0f), down: false);
        Assert.True((expected == "Back" ? back : front).PointerIn);
        Assert.False((expected == "Back" ? front : back).PointerIn);
    }
}
