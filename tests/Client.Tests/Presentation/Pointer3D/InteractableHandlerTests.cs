/*
 * Checks that InteractableHandler turns pointer, click and selection calls into its own events,
 * both through the canvas event system and on a hit area of the 3D pointer. The constructor builds
 * the scene around a PresentationLoop: canvas event processing in the Input phase and a main
 * camera with a PhysicsRaycaster. MakeBlock hooks a block's events to the shared _calls list, and
 * ScreenOf finds the pixel to aim at. The tests then run frames, or call the target directly, and
 * compare the list, so the order of events is checked as well as their presence.
 */
using System.Numerics;
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Physics;

namespace Client.Tests.Presentation.Pointer3D;

/// <summary>The event forwarder on a 3D object (a player block) that the UI event system reaches through the camera.</summary>
public sealed class InteractableHandlerTests : IDisposable
{
    private readonly PresentationLoop _loop = new();
    private readonly IDisposable _events;
    private readonly List<string> _calls = [];

    public InteractableHandlerTests()
    {
        // The canvas event system is static, so it is reset here and again in Dispose to keep
        // hover and press state from passing between tests.
        CanvasEventSystem.Reset();
        _events = _loop.Loop.AddPhaseHandler(FramePhase.Input, CanvasEventSystem.Process);
        var camera = PresentationLoop.MakeCamera("Main Camera", main: true);
        camera.AddComponent<PhysicsRaycaster>();
    }

    public void Dispose()
    {
        // Removed before the loop is disposed, because PresentationLoop.Dispose runs one more
        // frame and canvas events should no longer be processed in it.
        _events.Dispose();
        CanvasEventSystem.Reset();
        _loop.Dispose();
    }

    private InteractableHandler MakeBlock(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        var handler = obj.AddComponent<InteractableHandler>();
        handler.OnHover += () => _calls.Add($"{name} hover");
        handler.OnUnHover += () => _calls.Add($"{name} unhover");
        handler.OnClick += () => _calls.Add($"{name} click");
        handler.OnSelectEvent += () => _calls.Add($"{name} select");
        handler.OnDeselectEvent += () => _calls.Add($"{name} deselect");
        return handler;
    }

    /// <summary>
    /// Moving from A to B swaps the hover at once, but A stays selected until B is pressed: the
    /// deselect of A comes after the hover of B and just before the select of B.
    /// </summary>
    [Fact]
    public void A_3D_block_hears_hover_click_selection_and_deselection_through_the_event_system()
    {
        var camera = Runtime.Rendering.Camera.Main!;
        var a = MakeBlock("A", new Vector3(-1f, 0f, 0f));
        var b = MakeBlock("B", new Vector3(1f, 0f, 0f));
        var overA = ScreenOf(camera, a.Transform.Position);
        var overB = ScreenOf(camera, b.Transform.Position);
        _loop.Frame(overA, down: false);
        _loop.Frame(overA, down: true);
        _loop.Frame(overA, down: false);
        _loop.Frame(overB, down: false);
        _loop.Frame(overB, down: true);
        _loop.Frame(overB, down: false);
        Assert.Equal(["A hover", "A select", "A click", "A unhover", "B hover", "A deselect", "B select", "B click"], _calls);
        Assert.Same(b.SceneObject, _loop.EventSystem.CurrentSelectedObject);
    }

    /// <summary>
    /// The gate silences hover and click, yet select and unhover still get through, so a listener
    /// can hear an unhover with no hover before it.
    /// </summary>
    [Fact]
    public void A_non_interactable_gate_button_blocks_hover_and_click_but_not_selection()
    {
        var camera = Runtime.Rendering.Camera.Main!;
        var a = MakeBlock("A", Vector3.Zero);
        var gate = new SceneObject("Gate").AddComponent<UIButton>();
        gate.Interactable = false;
        a._button = gate;
        var over = ScreenOf(camera, a.Transform.Position);
        _loop.Frame(over, down: false);
        _loop.Frame(over, down: true);
        _loop.Frame(over, down: false);
        // 300 pixels up is more than four world units at this camera distance, well clear of the
        // block, so the pointer leaves it.
        _loop.Frame(over + new Vector2(0f, 300f), down: false);
        Assert.Equal(["A select", "A unhover"], _calls);
    }

    private static Vector2 ScreenOf(Runtime.Rendering.Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Calls the target directly, with no frames run. The first down and up make the click; the
    /// second pair has a drag begun in between and must add none, which the single "click" in the
    /// list proves.
    /// </summary>
    [Fact]
    public void On_a_hit_area_of_the_3D_pointer_the_handler_hears_its_target_and_a_drag_is_no_click()
    {
        var target = PresentationLoop.MakeTarget("Hit");
        var handler = target.SceneObject.AddComponent<InteractableHandler>(h => h._pointerTarget = target);
        handler.OnHover += () => _calls.Add("hover");
        handler.OnUnHover += () => _calls.Add("unhover");
        handler.OnClick += () => _calls.Add("click");
        handler.OnDeselectEvent += () => _calls.Add("deselect");
        var data = new PointerEventData(null);

        target.OnPointerEnter(data);
        target.OnPointerDown(data);
        target.OnPointerUp(data);
        target.OnPointerDown(data);
        target.OnBeginDrag(data);
        target.OnPointerUp(data);
        target.OnPointerExit(data);
        _loop.EventSystem.SetSelectedGameObject(target.SceneObject);
        _loop.EventSystem.SetSelectedGameObject(null);

        // The target's own exits (after a drag, at the pointer's leaving) pass through as they come.
        Assert.Equal(["hover", "click"], _calls.Take(2));
        Assert.Single(_calls, "click");
        Assert.Single(_calls, "deselect");
        Assert.Equal("deselect", _calls[^1]);
        Assert.Contains("unhover", _calls);
    }
}
