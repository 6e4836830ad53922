using System.Diagnostics;
using System.Runtime;
using Runtime.Logging;

namespace Runtime.Platform;

/// <summary>
/// Gives back what a burst of building leaves behind. A scene's build (or another heavy build that asks for this)
/// leaves garbage, large freed arrays among it, in the managed heap; the collector keeps that memory committed for
/// allocations that a still screen never makes. Once <see cref="QuietFrames"/> frames have passed without a new
/// <see cref="Request"/>, one blocking full collection compacts the heap (the large object heap too) and the C heap
/// returns its free pages (<see cref="NativeHeap.Trim"/>). Never per frame: once after each change of screen.
/// </summary>
public sealed class HeapSettling
{
    /// <summary>Frames without a new request before the heap is settled (about 2 s at 60 fps).</summary>
    public const int QuietFrames = 120;

    private int _requested;
    private int _quiet = -1;

    /// <summary>Full settlings done so far.</summary>
    public int Settlings { get; private set; }

    /// <summary>Asks for a settling once things are quiet again; a request while one is pending starts the wait anew.
    /// Any thread.</summary>
    public void Request() => Volatile.Write(ref _requested, 1);

    /// <summary>Counts one frame; settles when the wait is over. Main thread, at the end of a frame.</summary>
    internal void OnFrameEnd()
    {
        if (Interlocked.Exchange(ref _requested, 0) == 1)
        {
            _quiet = QuietFrames;
            return;
        }
        if (_quiet < 0 || --_quiet > 0) return;
        _quiet = -1;
        Settle();
    }

    private void Settle()
    {
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
        Settlings++;
        Log.Info(
            $"[HeapSettling] Settled the heap after a build: managed committed {before / 1048576.0:F0} -> {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} MB in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
    }
}
