using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Tests.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.Presentation;

/// <summary>
/// A headless game loop on a manual clock with a scripted pointer polled in the Input phase, a UI event
/// system, and the 3D input thresholds fixed (optionally changed) for the test.
/// </summary>
public sealed class PresentationLoop : IDisposable
{
    public const int ScreenWidth = 400;
    public const int ScreenHeight = 800;
    private readonly IDisposable _poll;

    public PresentationLoop(double frameSeconds = 0.1, InputSystem3DConfig? config = null)
    {
        AppWindow.SetSize(ScreenWidth, ScreenHeight);
        Input.Reset();
        Input.Source = Source;
        InputSystem3D.Override(config ?? new InputSystem3DConfig());
        Clock = new ManualFrameClock(frameSeconds);
        Loop = new GameLoop(Clock);
        _poll = Loop.AddPhaseHandler(Runtime.Core.FramePhase.Input, Input.Poll);
        EventSystem = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
    }

    public ManualFrameClock Clock { get; }
    public GameLoop Loop { get; }
    public ScriptedInputSource Source { get; } = new();
    public UIEventSystem EventSystem { get; }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom-left) and sets the button, then runs one frame.</summary>
    public void Frame(Vector2 screenPoint, bool down)
    {
        Source.PointerPosition = Screen.ToGui(screenPoint);
        Source.SetButton(PointerButton.Left, down);
        Loop.RunFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>A camera at z = 10 looking down -z at the origin, over a viewport.</summary>
    public static Camera MakeCamera(string name, float x = 0f, float depth = 0f, Runtime.Geometry.Rect? viewport = null, bool main = false)
    {
        var obj = new SceneObject(name);
        if (main) obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(x, 0f, 10f);
        obj.Transform.LookAt(new Vector3(x, 0f, 0f));
        return obj.AddComponent<Camera>(c =>
        {
            c.Depth = depth;
            c.FieldOfView = 60f;
            if (viewport is { } v) c.Viewport = v;
        });
    }

    /// <summary>A 1×1 box at (x, y, 0) with an interactable (and a draggable when asked).</summary>
    public static Interactable3D MakeTarget(string name, float x = 0f, float y = 0f, bool draggable = false, Vector3? size = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.AddComponent<Runtime.Physics.BoxCollider>(c => c.Size = size ?? new Vector3(1f, 1f, 0.1f));
        var interactable = obj.AddComponent<Interactable3D>();
        if (draggable) obj.AddComponent<Draggable3DObject>();
        return interactable;
    }

    public void Dispose()
    {
        // The pointers are per-scene singletons: destroy them so the next test's loop gets a fresh one.
        foreach (var p in SceneObject.FindObjectsOfType<UI3DPointer>(includeInactive: true)) SceneObject.Destroy(p.SceneObject);
        foreach (var p in SceneObject.FindObjectsOfType<TestPointer>(includeInactive: true)) SceneObject.Destroy(p.SceneObject);
        Loop.RunFrame();
        _poll.Dispose();
        Loop.Dispose();
        Input.Source = null;
        Input.Reset();
        InputSystem3D.Override(null);
        AppWindow.SetSize(405, 720);
    }
}
