using System.Diagnostics;

namespace Runtime.Timing;

/// <summary>
/// Wall-clock frame time. A frame longer than <see cref="MaximumDeltaSeconds"/> (a debugger stop, a dragged window)
/// counts as that long so timed sequences do not jump. With <see cref="PaceToTargetFrameRate"/> it waits at the end of
/// each frame so that frames start at the target rate; leave it off when the window's buffer swap already paces.
/// </summary>
public sealed class RealFrameClock : IFrameClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private double _lastFrameStart = -1;

    public double MaximumDeltaSeconds { get; set; } = 1.0 / 3.0;

    public bool PaceToTargetFrameRate { get; set; }

    public double RealtimeSinceStartup => _stopwatch.Elapsed.TotalSeconds;

    public double BeginFrame(int targetFrameRate)
    {
        var now = _stopwatch.Elapsed.TotalSeconds;
        var delta = _lastFrameStart < 0 ? 1.0 / Math.Max(1, targetFrameRate) : now - _lastFrameStart;
        _lastFrameStart = now;
        return Math.Clamp(delta, 0, MaximumDeltaSeconds);
    }

    public void EndFrame(int targetFrameRate)
    {
        if (!PaceToTargetFrameRate || targetFrameRate <= 0 || _lastFrameStart < 0) return;
        var due = _lastFrameStart + 1.0 / targetFrameRate;
        var remaining = due - _stopwatch.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (_stopwatch.Elapsed.TotalSeconds < due) Thread.SpinWait(50);
    }
}
