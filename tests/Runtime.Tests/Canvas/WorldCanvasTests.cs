/*
 * Drives a world-space canvas and 3D objects with a scripted pointer and checks which of them
 * receives it. The constructor builds the camera and panel that the tests share, MakeButton puts
 * buttons on the panel, and GuiOf turns a world point into the pointer position that Frame feeds
 * in. Input, the event system and the window size are static state, so the constructor sets them
 * up and Dispose puts them back. A click takes one Frame with the button down and another with it
 * up over the same target.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;

namespace Runtime.Tests.Canvas;

public class WorldCanvasTests : LoopTest
{
    private readonly ScriptedInputSource _source = new();
    private readonly Camera _camera;
    private readonly Runtime.Canvas.Canvas _canvas;

    public WorldCanvasTests()
    {
        AppWindow.SetSize(400, 400);
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = _source;
        CanvasEventSystem.Reset();
        // The default camera looks down -Z; the panel faces +Z at the origin, 2 x 1 world units.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 0f, 10f);
        var obj = new SceneObject("Panel");
        obj.Transform.LocalScale = new Vector3(0.01f);
        _canvas = obj.AddComponent<Runtime.Canvas.Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            // Canvas units, not world units: the object's scale of 0.01 turns 200 x 100 into the
            // panel's 2 x 1.
            c.WorldSize = new Vector2(200f, 100f);
        });
    }

    /// <summary>
    /// The scripted source and the 400 x 400 window would otherwise carry over into the next test,
    /// because they live in static members.
    /// </summary>
    public override void Dispose()
    {
        Runtime.Input.Input.Source = null;
        Runtime.Input.Input.Reset();
        CanvasEventSystem.Reset();
        AppWindow.SetSize(405, 720);
        base.Dispose();
    }

    /// <summary>
    /// The position counts from the canvas centre, as anchors and pivot keep their defaults. For
    /// example, x = 50 with a width of 60 spans 20 to 80 units right of the centre, which the 0.01
    /// scale turns into 0.2 to 0.8 in the world.
    /// </summary>
    private UIButton MakeButton(string name, Vector2 anchoredPosition)
    {
        var obj = new SceneObject(name, _canvas.SceneObject);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = anchoredPosition;
            r.SizeDelta = new Vector2(60, 40);
        });
        obj.AddComponent<UIImage>();
        return obj.AddComponent<UIButton>();
    }

    /// <summary>
    /// Plays one pointer frame without running the game loop. The order matters: Poll reads what
    /// was just written to the source, and Process then acts on the polled state.
    /// </summary>
    private void Frame(Vector2 gui, bool down)
    {
        _source.PointerPosition = gui;
        _source.SetButton(PointerButton.Left, down);
        Runtime.Input.Input.Poll();
        CanvasEventSystem.Process();
    }

    private Vector2 GuiOf(Vector3 world) => Screen.ToGui(new Vector2(_camera.WorldToScreenPoint(world).X, _camera.WorldToScreenPoint(world).Y));

    [Fact]
    public void World_canvas_area_is_its_world_size_and_a_ray_finds_the_canvas_point()
    {
        Assert.Equal(new Runtime.Geometry.Rect(0f, 0f, 200f, 100f), _canvas.CanvasRect);
        var ray = new Ray(new Vector3(0.5f, -0.25f, 10f), -Vector3.UnitZ);
        Assert.True(_canvas.TryRaycast(ray, out var point, out var distance));
        // World x 0.5 is 50 canvas units right of the centre at 100, giving 150; world y -0.25 is
        // 25 below the centre at 50, giving 25.
        Assert.Equal(150f, point.X, 3);
        Assert.Equal(25f, point.Y, 3);
        // The distance is in world units, from the ray's origin at z = 10 to the panel at z = 0.
        Assert.Equal(10f, distance, 3);
        Assert.False(_canvas.TryRaycast(new Ray(new Vector3(1.5f, 0f, 10f), -Vector3.UnitZ), out _, out _)); // beside it
        Assert.False(_canvas.TryRaycast(new Ray(new Vector3(0f, 0f, 10f), Vector3.UnitZ), out _, out _)); // pointing away
    }

    [Fact]
    public void A_button_on_a_world_canvas_is_clicked_through_the_camera_and_screen_overlays_do_not_see_it()
    {
        var left = MakeButton("Left", new Vector2(-50f, 0f)); // world x -0.8 .. -0.2
        var right = MakeButton("Right", new Vector2(50f, 0f)); // world x 0.2 .. 0.8
        var hits = new List<string>();
        left.OnClick += () => hits.Add("left");
        right.OnClick += () => hits.Add("right");
        var overRight = GuiOf(new Vector3(0.5f, 0f, 0f));
        // TopMost takes a screen point, hence the conversion back from GUI space. It must find
        // nothing even though the right button lies under that point.
        Assert.Null(CanvasEventSystem.TopMost(Screen.FromGui(overRight)));
        Frame(overRight, down: false);
        Assert.Same(right.SceneObject, CanvasEventSystem.HoveredGraphic?.SceneObject);
        Frame(overRight, down: true);
        Frame(overRight, down: false);
        // The height of 0.1 is 10 canvas units above the centre, still inside a button that
        // reaches 20 units up and down.
        var overLeft = GuiOf(new Vector3(-0.5f, 0.1f, 0f));
        Frame(overLeft, down: true);
        Frame(overLeft, down: false);
        Frame(GuiOf(Vector3.Zero), down: false); // the gap between the buttons
        Assert.Null(CanvasEventSystem.HoveredGraphic);
        Assert.Equal(["right", "left"], hits);
        Assert.True(right.GetComponent<RectTransform>()!.Contains(Screen.FromGui(overRight)));
        Assert.False(left.GetComponent<RectTransform>()!.Contains(Screen.FromGui(overRight)));
    }

    [Fact]
    public void Pointer_handlers_on_3D_objects_hear_the_pointer_through_a_physics_raycaster()
    {
        _camera.AddComponent<PhysicsRaycaster>();
        var block = new SceneObject("Block");
        // Sits above the panel, whose top edge is at y = 0.5, so the canvas does not compete for
        // the pointer.
        block.Transform.Position = new Vector3(0f, 1.5f, 0f);
        block.AddComponent<BoxCollider>();
        var listener = block.AddComponent<PointerCallRecorder>();
        var over = GuiOf(block.Transform.Position);
        Frame(over, down: false);
        Frame(over, down: true);
        Frame(over, down: false);
        Frame(GuiOf(new Vector3(0f, 3f, 0f)), down: false);
        Assert.Equal(["enter", "down", "up", "click", "exit"], listener.Calls);
    }

    [Fact]
    public void The_nearer_of_a_world_canvas_and_a_3D_object_takes_the_pointer()
    {
        _camera.AddComponent<PhysicsRaycaster>();
        var button = MakeButton("Near", Vector2.Zero);
        var behind = new SceneObject("Behind");
        behind.Transform.Position = new Vector3(0f, 0f, -1f);
        behind.AddComponent<BoxCollider>();
        var listener = behind.AddComponent<PointerCallRecorder>();
        var centre = GuiOf(Vector3.Zero);
        Frame(centre, down: false);
        Assert.Same(button.SceneObject, CanvasEventSystem.HoveredGraphic?.SceneObject);
        Assert.Empty(listener.Calls);
        // The buttons move with the canvas, which now lies beyond the box at z = -1 as seen from
        // the camera at z = 10.
        _canvas.Transform.Position = new Vector3(0f, 0f, -3f); // now the box is in front
        Frame(centre, down: false);
        Assert.Same(behind, CanvasEventSystem.HoveredObject);
        // The pointer itself has not moved, so this "enter" shows that Process works out the
        // hovered object afresh from the current scene.
        Assert.Equal(["enter"], listener.Calls);
    }

    [Fact]
    public void Without_a_physics_raycaster_3D_objects_are_not_reached()
    {
        var block = new SceneObject("Block");
        block.AddComponent<BoxCollider>();
        var listener = block.AddComponent<PointerCallRecorder>();
        Frame(GuiOf(Vector3.Zero), down: false);
        Assert.Empty(listener.Calls);
    }
}
