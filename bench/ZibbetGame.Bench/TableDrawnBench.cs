using System.Diagnostics;
using System.Globalization;
using Client;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Rendering;

namespace Bench;

/// <summary>
/// The game table drawn under Xvfb at 60 frames a second, as a player sees it between moves: the autoplay plays the
/// first block's discard and shop and then holds; after a settling time the CPU of the software GL threads, the
/// main thread and the rest is read from <c>/proc</c> over a span of frames, with the frame rate and resident memory.
/// </summary>
public static class TableDrawnBench
{
    /// <summary>Measures on a new data folder, or on <paramref name="keptData"/> (kept: a later start, which replays the
    /// start profile an earlier run on it left).</summary>
    public static int Run(int settleFrames, int frames, string? shot, bool memoryOnly = false, string? keptData = null)
    {
        var data = keptData ?? Path.Combine(Path.GetTempPath(), "zibbet-bench-table-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("ZIBBET_ENGINE_GAME_SEED", "bench");
        var probe = new TableProbe(settleFrames, frames, memoryOnly);
        var withProbe = BenchLayers.WithFirstSceneProbe(() =>
        {
            probe.Attach(GameLoop.Current);
        });
        AppComposition.RegisterGameSceneParts();
        var options = new AppOptions { Autoplay = true, HoldAtBlock = 1, DataDirectory = data, Frames = 60 * 60 * 5, ScreenshotPath = shot };
        var code = AppShell.Run(options, withProbe);
        try
        {
            if (keptData is null) Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (code != 0) return code;
        return probe.Report() ? 0 : 1;
    }

    private sealed class TableProbe(int settleFrames, int frames, bool memoryOnly)
    {
        private GameLoop? _loop;
        private bool _presented;
        private int _frame;
        private TaskTimes.Snapshot? _start;
        private long _startTicks;
        private TaskTimes _spent;
        private double _seconds;
        private long _allocatedAtStart;
        private long _allocated;
        // Each measured frame's allocation, kept in an array made before the span so the probe allocates nothing in it.
        private readonly long[] _perFrame = new long[Math.Max(1, frames)];
        private long _allocatedAtFrame;
        private long _resident;
        private long _managedHeap;
        private string _census = "";
        private int _redrawsAtStart;
        private int _redraws;
        private int _keptMeshes;

        public void Attach(GameLoop loop)
        {
            _loop = loop;
            loop.AddPhaseHandler(FramePhase.Input, OnFrame);
        }

        private void OnFrame()
        {
            if (!_presented)
            {
                var context = SceneObject.FindObjectOfType<BlockSessionContext>();
                if (context == null || context.Mode != GameSessionController.GameMode.Game) return;
                _presented = true;
                return;
            }
            _frame++;
            var measured = _frame - settleFrames;
            if (measured >= 1 && measured <= frames) _perFrame[measured - 1] = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrame;
            if (_frame == settleFrames)
            {
                _start = TaskTimes.Read();
                _startTicks = Stopwatch.GetTimestamp();
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                _redrawsAtStart = Renderer.KeptPictureRedraws;
            }
            else if (_frame == settleFrames + frames)
            {
                _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
                _spent = TaskTimes.Read().Since(_start!);
                _seconds = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
                using (var self = Process.GetCurrentProcess()) _resident = self.WorkingSet64;
                _managedHeap = GC.GetGCMemoryInfo().HeapSizeBytes;
                if (memoryOnly) _census = MemoryCensus.Describe();
                _redraws = Renderer.KeptPictureRedraws - _redrawsAtStart;
                _keptMeshes = Renderer.LastFrameKeptMeshes;
                _loop?.RequestQuit();
            }
            _allocatedAtFrame = GC.GetAllocatedBytesForCurrentThread();
        }

        public bool Report()
        {
            if (_seconds <= 0)
            {
                Console.Error.WriteLine("[Bench] table-drawn: the table was not drawn long enough to measure");
                return false;
            }
            if (memoryOnly)
            {
                // The mean takes in the frames where the game did something (a neighbour's game answered, a bot's
                // attack came); the median frame is the still table's own cost.
                var sorted = _perFrame.Order().ToArray();
                var heaviest = Array.IndexOf(_perFrame, sorted[^1]) + 1;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "[Bench] memory: the held game table: {0:0} MB resident, managed heap {1:0} MB; {2:0.0} KB allocated per drawn frame on the main thread (median frame {3:0.0} KB, the heaviest {4:0} KB in frame {5} of {6})",
                    _resident / 1048576.0, _managedHeap / 1048576.0, _allocated / 1024.0 / frames, sorted[sorted.Length / 2] / 1024.0,
                    sorted[^1] / 1024.0, heaviest, frames));
                if (_census.Length > 0) Console.WriteLine("[Bench] memory: " + _census);
                return true;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[Bench] table-drawn: {0} frames at {1:0.0} fps; CPU per frame: software GL {2:0.0} ms, main thread {3:0.0} ms, other {4:0.0} ms ({5:0.00} cores in all); {6:0} MB resident; {7:0.0} KB allocated per frame; {8} meshes drawn from the kept picture, drawn again {9} times",
                frames, frames / _seconds, _spent.SoftwareGlMs / frames, _spent.MainMs / frames, _spent.OtherMs / frames,
                _spent.TotalMs / 1000.0 / _seconds, _resident / 1048576.0, _allocated / 1024.0 / frames, _keptMeshes, _redraws));
            return true;
        }
    }
}
