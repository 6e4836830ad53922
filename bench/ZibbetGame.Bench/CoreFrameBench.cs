/*
 * Fills a scene with spinning objects and phase handlers, warms the loop up, then samples frame
 * times in microseconds and reads the main thread's allocation and the gen-0 collections around
 * them. Spinner supplies the load: Update turns its transform, and a routine started in Start
 * scales it. Run reports the figures and turns them into the exit code, so it serves as a check as
 * well as a measurement.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// The runtime's own per-frame cost with no drawing: 1,000 objects, each with a component whose Update moves its
/// transform and whose routine resumes every frame (every 16th step waits a cached 0.05 s instead), and a handler in
/// every frame phase. A steady frame must allocate nothing: the run fails when the measured frames allocated.
/// </summary>
public static class CoreFrameBench
{
    private const int Objects = 1000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3000;
    private const int HandlersPerPhase = 4;

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Start() => StartRoutine(Pulse());

        protected override void Update()
        {
            _angle += Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        }

        private IEnumerator Pulse()
        {
            var frame = 0;
            while (true)
            {
                // The low three bits give a scale from 1 to 1.07. When the low four bits are zero,
                // at frames 16, 32 and so on, the routine waits 0.05 s, about three frames at 60
                // Hz. The wait comes from a cache and the other steps yield null, so the routine
                // creates no object per step.
                frame++;
                Transform.LocalScale = new Vector3(1 + (frame & 7) * 0.01f);
                yield return (frame & 15) == 0 ? Wait.CachedSeconds(0.05f) : null;
            }
        }
    }

    public static int Run()
    {
        // Keeps lines below a warning out of the log while the frames run; the level is static and
        // is not set back here.
        Log.MinimumLevel = LogLevel.Warning;
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        var root = new SceneObject("Table");
        for (var i = 0; i < Objects; i++)
        {
            var card = new SceneObject("Card " + i, root);
            // Lays the objects out 40 to a row by remainder and whole division: object 85 gets x =
            // 5 and z = 2.
            card.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            card.AddComponent<Spinner>();
        }
        // Shared by all the handlers and never reset, so the printed number of runs includes the
        // warm-up.
        var handlerRuns = 0L;
        var phases = Enum.GetValues<FramePhase>();
        foreach (var phase in phases)
        {
            for (var i = 0; i < HandlersPerPhase; i++) loop.AddPhaseHandler(phase, () => handlerRuns++);
        }

        // Warm up long enough (wall time) for tiered JIT to finish promoting the hot paths.
        var warmup = Stopwatch.StartNew();
        // Goes on until both conditions are met: if 300 frames are done in 0.1 s, it still runs
        // for the full two seconds.
        for (var i = 0; i < WarmupFrames || warmup.Elapsed < TimeSpan.FromSeconds(2); i++) loop.RunFrame();

        var samples = new double[MeasuredFrames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collectionsBefore = GC.CollectionCount(0);
        var stopwatch = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            stopwatch.Restart();
            loop.RunFrame();
            stopwatch.Stop();
            samples[i] = stopwatch.Elapsed.TotalMicroseconds;
        }
        // Read before the statistics and the report's strings are made, since those allocate too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var allocatedPerFrame = allocated / (double)MeasuredFrames;
        var collections = GC.CollectionCount(0) - collectionsBefore;
        var stats = new SampleStats(samples);
        var median = stats.Median;
        var p95 = stats.Percentile(0.95);
        var max = stats.Max;
        var p75 = stats.Percentile(0.75);
        var p90 = stats.Percentile(0.90);
        Console.WriteLine($"[Bench] core: {Objects} objects (Update + routine each), {HandlersPerPhase * phases.Length} phase handlers ({handlerRuns} runs), {MeasuredFrames} frames headless");
        Console.WriteLine($"[Bench] core: median {median:F1} µs, p95 {p95:F1} µs, max {max:F1} µs per frame (budget 1000 µs)");
        Console.WriteLine($"[Bench] core: p75 {p75:F1} µs, p90 {p90:F1} µs");
        Console.WriteLine($"[Bench] core: {allocatedPerFrame:F1} bytes allocated per frame ({allocated} in all), {collections} gen-0 collections");
        if (allocated > 0) Console.WriteLine("[Bench] core: FAIL: a steady frame allocated");
        // Success needs a 95th percentile under 1,000 µs and not one byte allocated over all 3,000
        // frames. A single slow frame is tolerated, a single allocation is not.
        return p95 < 1000 && allocated == 0 ? 0 : 1;
    }
}
