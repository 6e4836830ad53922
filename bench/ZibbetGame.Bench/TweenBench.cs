using System.Diagnostics;
using System.Numerics;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Timing;
using Runtime.Tweens;

namespace Bench;

/// <summary>
/// Bench mode "tweens": 200 scene objects, 100 endless tweens running on them all the time (moves, scales,
/// rotations, sequences) plus punches and shakes started on the other objects every few frames, on a manual
/// 60 Hz clock without window or drawing. Reports the cost of the tween phase and of the whole frame.
/// Also times a per-character text animator (40 characters) and a relayout of a wrapped paragraph.
/// </summary>
internal static class TweenBench
{
    public static int Run(int frames)
    {
        frames = Math.Max(100, frames);
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        var objects = new List<SceneObject>(200);
        for (int i = 0; i < 200; i++) objects.Add(new SceneObject($"card {i}"));
        var random = new Random(1);
        TweenManager manager = TweenManager.For(loop);
        manager.Random = new Random(2);

        // 100 endless tweens: 50 objects each carry one, 10 carry a three-step sequence (counted as its children).
        for (int i = 0; i < 50; i++)
        {
            Transform t = objects[i].Transform;
            switch (i % 3)
            {
                case 0: t.LocalMoveTo(new Vector3(0, 1 + i * 0.01f, 0), 0.8f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.ScaleTo(1.2f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                default: t.LocalRotateTo(new Vector3(0, 0, 5), 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
            }
            // The other half of the running set: a second property on the same object.
            t.LocalMoveXTo(0.5f, 1.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        }
        int running = 100;

        var text = new RichTextBlock(new FixedGlyphMetrics(24), new RichTextSettings { FontSize = 24, Width = 600 })
        {
            Text = "<color=#FFD700>Waving</color> text of forty characters long!",
        };
        var animator = new TextCharacterAnimator(text, manager);
        foreach (int c in animator.VisibleCharacterIndices())
            animator.OffsetTo(c, new Vector3(0, 10, 0), 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Goto(c * 0.05f, andPlay: true);

        var tweenPhase = new List<double>(frames);
        var framesTimes = new List<double>(frames);
        var textTimes = new List<double>(frames);
        long allocated = 0;
        var sw = new Stopwatch();
        // Time the tween phase alone through a handler placed around the manager's own one.
        double phaseStart = 0;
        using var before = loop.AddPhaseHandler(FramePhase.Routines, () => phaseStart = Stopwatch.GetTimestamp());
        using var after = loop.AddPhaseHandler(FramePhase.LateUpdate, () => tweenPhase.Add(Stopwatch.GetElapsedTime((long)phaseStart).TotalMilliseconds));

        for (int frame = -240; frame < frames; frame++)
        {
            if (frame == 0)
            {
                tweenPhase.Clear();
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            // Transient feedback on the other 100 objects: about six punches or shakes start per frame.
            for (int k = 0; k < 6; k++)
            {
                Transform t = objects[100 + random.Next(100)].Transform;
                if (t.IsTweening()) continue;
                if ((k & 1) == 0) t.PunchScale(new Vector3(0.15f), 0.15f, 20, 1);
                else t.ShakeRotation(0.3f, new Vector3(0, 0, 10), 15, 5, true, ShakeRandomnessMode.Harmonic);
            }
            sw.Restart();
            loop.RunFrame();
            sw.Stop();
            if (frame >= 0) framesTimes.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            text.PrepareForDraw();
            sw.Stop();
            if (frame >= 0) textTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;

        var paragraph = new RichTextBlock(new FixedGlyphMetrics(24), new RichTextSettings { FontSize = 24, Width = 480, HorizontalAlignment = HorizontalAlignment.Justified });
        var layoutTimes = new List<double>();
        string body = string.Concat(Enumerable.Repeat("The <b>quick</b> <color=#FF8800>brown</color> fox <sprite=1> jumps over the lazy dog. ", 4));
        for (int i = 0; i < 400; i++)
        {
            paragraph.Text = body + (i % 2 == 0 ? "" : " ");
            sw.Restart();
            paragraph.ForceLayout();
            sw.Stop();
            if (i >= 50) layoutTimes.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine($"[Bench] tweens: {frames} frames at 60 Hz, 200 objects, {running} endless tweens + transient punches/shakes (live root tweens at the end: {manager.Count})");
        SampleStats.Report("tween phase", tweenPhase);
        SampleStats.Report("whole frame (no drawing)", framesTimes);
        SampleStats.Report("40-char text animator vertex pass", textTimes);
        Console.WriteLine($"[Bench]   allocated per frame: {bytesPerFrame} bytes (punches and shakes made each frame included)");
        SampleStats.Report($"relayout of a {RichText.StripTags(body).Length}-char justified paragraph", layoutTimes);
        return 0;
    }
}
