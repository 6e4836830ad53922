/*
 * Times the frame cost of 3D pointer input over a table of cards. Run replaces the input source
 * with a scripted one, builds two cameras, four arcs of cards and a set of looping tweens, then
 * moves the pointer each frame and times only RunFrame. Hover events raise a counter that is
 * printed at the end, showing that the pointer did reach the cards. The input source is global, so
 * it is cleared and Input reset once the loop is done.
 */
using System.Diagnostics;
using System.Numerics;
using Client.Presentation.Layout;
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;
using Runtime.Tweens;

namespace Bench;

/// <summary>
/// Bench mode "interactables": 200 cards with colliders, interactables and draggables in four arc layouts
/// under one 3D pointer with two side-by-side cameras (one passive), a scripted pointer sweeping over them with
/// a press and release every half second, and 100 endless tweens running. Manual 60 Hz clock, no window, no
/// drawing: the cost of the runtime's frame for the table's input.
/// </summary>
internal static class InteractablesBench
{
    public static int Run(int frames)
    {
        // Fewer than 100 frames are raised to 100, which also keeps the division by frames below
        // away from zero.
        frames = Math.Max(100, frames);
        // At 810 wide, each camera's half of the viewport is 405 pixels across.
        AppWindow.SetSize(810, 720);
        var source = new ScriptedInputSource();
        Input.Reset();
        Input.Source = source;
        InputSystem3D.Override(new InputSystem3DConfig());
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        using var poll = loop.AddPhaseHandler(FramePhase.Input, Input.Poll);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();

        var main = MakeCamera("Main", 0f, new Rect(0f, 0f, 0.5f, 1f));
        main.SceneObject.Tag = Camera.MainCameraTag;
        var spectator = MakeCamera("Spectator", 40f, new Rect(0.5f, 0f, 0.5f, 1f));
        var pointer = new SceneObject("Pointer").AddComponent<UI3DPointer>(p => p.RegisterCamera(main));

        var interactables = new List<Interactable3D>();
        var hovers = 0;
        for (var row = 0; row < 4; row++)
        {
            var arc = new SceneObject($"Arc{row}");
            // Rows 0 and 1 stand at x = 0 before the main camera, rows 2 and 3 at x = 40 before
            // the spectator. Row 3, for example, is at (40, 1, 0).
            arc.Transform.Position = new Vector3(row < 2 ? 0f : 40f, -3f + (row % 2) * 4f, 0f);
            for (var i = 0; i < 50; i++)
            {
                var card = new SceneObject($"Card{row}-{i}", arc);
                card.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.3f, 0.02f));
                var interactable = card.AddComponent<Interactable3D>();
                card.AddComponent<Draggable3DObject>();
                // The counter starts with the first frame, so the printed hovers include those of
                // the warm-up.
                interactable.PointerEnterEvent += _ => hovers++;
                interactables.Add(interactable);
            }
            // The cards are given no position of their own; this layout, added once all 50 are
            // children, spreads them.
            arc.AddComponent<DistributeChildrenArc>(a =>
            {
                a.arcWidth = 12f;
                a.curvatureRadius = 12f;
                a.spacing = 0.22f;
            });
        }

        // 100 endless tweens on objects beside the cards (a layout owns the cards' own positions).
        var decor = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject($"Decor{i}");
            // Two tweens on each of 50 objects make the 100. The scale durations run from 0.6 to
            // 1.09 seconds, so those loops drift out of step instead of all turning in the same
            // frame.
            obj.Transform.ScaleTo(1.2f, 0.6f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            obj.Transform.LocalMoveTo(new Vector3(0f, 1f, 0f), 0.9f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            decor.Add(obj);
        }

        loop.RunFrame();
        // The spectator joins after a first frame with the main camera alone; it has to be added
        // before its important interactions are switched off.
        pointer.AddCamera(spectator);
        pointer.SetImportantInteractionsEnabled(spectator, false);

        // Sized for every sample up front, so adding times does not grow the list and show up in
        // the allocation figure.
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long allocated = 0;
        // The first 240 frames, four seconds at 60 Hz, are warm-up; the allocation count is taken
        // when they end.
        for (var frame = -240; frame < frames; frame++)
        {
            if (frame == 0) allocated = GC.GetAllocatedBytesForCurrentThread();
            // Sweep left to right over both views, down and up through the rows.
            var t = (frame + 240) / 60f;
            source.PointerPosition = new Vector2(405f + 400f * MathF.Sin(t * 0.7f), 360f + 250f * MathF.Sin(t * 1.3f));
            // Held for 4 frames of every 30. Adding 240 keeps the value from going negative, where
            // C#'s remainder would be negative too and read as pressed.
            source.SetButton(PointerButton.Left, (frame + 240) % 30 < 4);
            sw.Restart();
            loop.RunFrame();
            sw.Stop();
            if (frame >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Counts this thread's allocations only, and is read before the report builds its strings.
        // Integer division drops the fraction of a byte.
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        Input.Source = null;
        Input.Reset();

        Console.WriteLine($"[Bench] interactables: {frames} frames at 60 Hz, {interactables.Count} interactables in 4 arc layouts, " +
                          $"2 cameras (one passive), {TweenManager.For(loop).Count} running tweens, {hovers} hover enters");
        SampleStats.Report("whole frame (no drawing)", times);
        Console.WriteLine($"[Bench]   allocated per frame: {bytesPerFrame} bytes");
        return 0;
    }

    /// <summary>
    /// Stands 14 units from the plane z = 0 and looks straight at it, so x alone chooses which arcs
    /// a camera sees. The viewport is in fractions of the window.
    /// </summary>
    private static Camera MakeCamera(string name, float x, Rect viewport)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0f, 14f);
        obj.Transform.LookAt(new Vector3(x, 0f, 0f));
        return obj.AddComponent<Camera>(c => c.Viewport = viewport);
    }
}
