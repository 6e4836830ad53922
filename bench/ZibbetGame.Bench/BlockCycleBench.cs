using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;

namespace Bench;

/// <summary>
/// The whole game under --autoplay, from the process's start: the time to the first interactive frame (the own block
/// presented and the hand dealt) and the frame times over whole block cycles after it (deal, play, scoring, receipt,
/// claim, finish and the next start). Headless runs the logic only; windowed draws under Xvfb, unpaced.
/// </summary>
public static class BlockCycleBench
{
    private const double BudgetMs = 1000.0 / 60.0;

    public static int Run(bool windowed, int cycles)
    {
        var started = Stopwatch.StartNew();
        var data = Path.Combine(Path.GetTempPath(), "zibbet-bench-cycle-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("ZIBBET_ENGINE_GAME_SEED", "bench");
        var probe = new CycleProbe(started, cycles);
        var withProbe = BenchLayers.WithFirstSceneProbe(() =>
        {
            probe.Attach(GameLoop.Current);
            // Unpaced: a frame takes what its work takes.
            Runtime.Platform.AppWindow.SetTargetFps(0);
        });
        AppComposition.RegisterGameSceneParts();
        var options = new AppOptions { Autoplay = true, Headless = !windowed, FixedStep = true, DataDirectory = data, Frames = 60 * 60 * 10 };
        var code = AppShell.Run(options, withProbe);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (code != 0) return code;
        return probe.Report(windowed) ? 0 : 1;
    }

    /// <summary>Watches the own view's bus from the loop's first phase and times every frame between the cycles' ends.</summary>
    private sealed class CycleProbe(Stopwatch started, int cycles)
    {
        private readonly List<double> _frames = [];
        private GameLoop? _loop;
        private BlockSessionContext? _context;
        private double _firstInteractiveMs = -1;
        private int _cyclesDone = -1;
        private long _last;

        public void Attach(GameLoop loop)
        {
            _loop = loop;
            loop.AddPhaseHandler(FramePhase.Input, OnFrame);
        }

        private void OnFrame()
        {
            var now = Stopwatch.GetTimestamp();
            if (_cyclesDone >= 0 && _last != 0) _frames.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            if (_context != null) return;
            var context = SceneObject.FindObjectOfType<BlockSessionContext>();
            if (context == null || context.Mode != GameSessionController.GameMode.Game) return;
            _context = context;
            context.ScrollEvents.OnStartingAnimationFinished += OnBlockPresented;
        }

        private void OnBlockPresented()
        {
            if (_firstInteractiveMs < 0) _firstInteractiveMs = started.Elapsed.TotalMilliseconds;
            _cyclesDone++;
            if (_cyclesDone >= cycles) _loop?.RequestQuit();
        }

        public bool Report(bool windowed)
        {
            if (_firstInteractiveMs < 0 || _cyclesDone < cycles || _frames.Count == 0)
            {
                Console.Error.WriteLine($"[Bench] block-cycle: only {Math.Max(0, _cyclesDone)} of {cycles} cycles ran");
                return false;
            }
            var stats = new SampleStats(_frames);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[Bench] block-cycle{0}: start to first interactive frame {1:0} ms; {2} cycles, {3} frames: median {4:0.00} ms ({5:0.0}% of 16.7 ms), p99 {6:0.00} ms ({7:0.0}%), max {8:0.00} ms",
                windowed ? " --windowed" : "", _firstInteractiveMs, cycles, stats.Count, stats.Median, 100 * stats.Median / BudgetMs,
                stats.Percentile(0.99), 100 * stats.Percentile(0.99) / BudgetMs, stats.Max));
            return true;
        }
    }
}
