using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;

namespace Bench;

/// <summary>
/// The whole game under --autoplay, from the process's start: the time to the first interactive frame (the own block
/// presented and the hand dealt) and the frame times over whole block cycles after it (deal, play, scoring, receipt,
/// claim, finish and the next start). Headless runs the logic only; windowed draws under Xvfb, unpaced. Each frame's
/// allocation on the main thread is read too, and the frame that allocated most is named by the game's state, the
/// first line the main thread logged in it and the phases of the frame that allocated.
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
        int code;
        using (Log.AddSink(probe)) code = AppShell.Run(options, withProbe);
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
    private sealed class CycleProbe(Stopwatch started, int cycles) : ILogSink
    {
        private const long OneMegabyte = 1 << 20;
        private readonly List<double> _frames = [];
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        private long _allocatedAtFrame;
        private readonly List<(long Bytes, int Frame, string Did)> _heavyFrames = [];
        // The main thread's allocation read at the end of each phase of the frame (the probe's handlers come last in
        // their phases), so a heavy frame names the phase that allocated.
        private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
        private readonly long[] _phaseMarks = new long[Phases.Length];
        private long _maxAllocated;
        private long _allocatedInGame;
        private string? _firstLineOfFrame;
        private int _linesOfFrame;
        private int _gameFrames;
        private GameLoop? _loop;
        private BlockSessionContext? _context;
        private double _firstInteractiveMs = -1;
        private int _cyclesDone = -1;
        private long _last;

        public void Attach(GameLoop loop)
        {
            _loop = loop;
            loop.AddPhaseHandler(FramePhase.Input, OnFrame);
            foreach (var phase in Phases)
                if (phase != FramePhase.Input)
                    loop.AddPhaseHandler(phase, () => _phaseMarks[(int)phase] = GC.GetAllocatedBytesForCurrentThread());
        }

        private void OnFrame()
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (_cyclesDone >= 0 && _last != 0) _frames.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            if (_context != null)
            {
                _gameFrames++;
                NoteAllocation(allocated - _allocatedAtFrame, allocated);
            }
            _last = now;
            _firstLineOfFrame = null;
            _linesOfFrame = 0;
            // Read last, so the probe's own work of this frame is not counted in the next.
            _allocatedAtFrame = GC.GetAllocatedBytesForCurrentThread();
            if (_context != null) return;
            var context = SceneObject.FindObjectOfType<BlockSessionContext>();
            if (context == null || context.Mode != GameSessionController.GameMode.Game) return;
            _context = context;
            context.ScrollEvents.OnStartingAnimationFinished += OnBlockPresented;
        }

        private void NoteAllocation(long bytes, long allocatedNow)
        {
            _allocatedInGame += bytes;
            // The heaviest frame is named even when it stays under the megabyte.
            if (bytes <= OneMegabyte && bytes <= _maxAllocated) return;
            var state = GameStateManager.Instance is { } states ? states.CurrentState.ToString() : "no game state";
            var did = _firstLineOfFrame == null
                ? $"{state}, nothing logged"
                : $"{state}, {_linesOfFrame} lines logged, the first \"{Shortened(_firstLineOfFrame)}\"";
            did += "; " + PhaseSplit(allocatedNow);
            if (bytes > _maxAllocated)
            {
                _maxAllocated = bytes;
                if (_heavyFrames.Count > 0 && _heavyFrames[^1].Bytes <= OneMegabyte) _heavyFrames.RemoveAt(_heavyFrames.Count - 1);
            }
            _heavyFrames.Add((bytes, _gameFrames, did));
        }

        /// <summary>The phases that allocated a tenth of the frame or more, in KB; the destructions at the frame's end and
        /// the next frame's input count as one.</summary>
        private string PhaseSplit(long allocatedNow)
        {
            var parts = new List<string>();
            var total = allocatedNow - _allocatedAtFrame;
            var from = _allocatedAtFrame;
            for (var i = 1; i <= Phases.Length; i++)
            {
                var to = i < Phases.Length ? Math.Max(from, _phaseMarks[i]) : allocatedNow;
                var name = i < Phases.Length ? Phases[i].ToString() : "destructions and input";
                if ((to - from) * 10 >= total) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0} KB", name, (to - from) / 1024.0));
                from = to;
            }
            return string.Join(", ", parts);
        }

        private static string Shortened(string line)
        {
            var end = line.IndexOf('\n');
            if (end >= 0) line = line[..end].TrimEnd() + " …";
            return line.Length <= 120 ? line : line[..120] + "…";
        }

        public void Write(in LogEntry entry)
        {
            if (entry.ThreadId != _mainThread) return;
            _linesOfFrame++;
            _firstLineOfFrame ??= entry.Message;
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
            var over = _heavyFrames.Count(f => f.Bytes > OneMegabyte);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[Bench] block-cycle{0}: main thread allocation over the game scene's {1} frames (the first deal included): {2:0.0} KB per frame; {3} frames over 1 MB; the most {4:0.00} MB",
                windowed ? " --windowed" : "", _gameFrames, _allocatedInGame / 1024.0 / _gameFrames, over, _maxAllocated / (double)OneMegabyte));
            foreach (var (bytes, frame, did) in _heavyFrames.OrderByDescending(f => f.Bytes).Take(12))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[Bench]   frame {0}: {1:0.00} MB ({2})", frame, bytes / (double)OneMegabyte, did));
            return true;
        }
    }
}
