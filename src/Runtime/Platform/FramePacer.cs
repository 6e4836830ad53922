using System.Runtime.InteropServices;

namespace Runtime.Platform;

/// <summary>
/// Holds each frame back until its due time, sleeping in the kernel until then: raylib's own pacing spins through
/// the last part of every frame, which on a quiet screen is a good share of the whole cost. The cadence is kept
/// (a frame a little late takes its time from the next one), a stall of more than a frame starts it afresh, and a
/// rate of 0 never waits. Main thread, between drawing a frame and showing it; game logic never waits here.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _sleepUntil;
    private double _due = -1;

    /// <param name="now">Seconds on a monotonic clock.</param>
    /// <param name="sleepUntil">Blocks until the clock of <paramref name="now"/> reaches the given second.</param>
    public FramePacer(Func<double> now, Action<double> sleepUntil)
    {
        _now = now;
        _sleepUntil = sleepUntil;
    }

    /// <summary>The pacer of the real window: the monotonic clock and an absolute kernel sleep.</summary>
    public static FramePacer ForThisMachine() => OperatingSystem.IsLinux() ? new(MonotonicClock.Now, MonotonicClock.SleepUntil) : new(StopwatchNow, StopwatchSleepUntil);

    /// <summary>Waits until the current frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _due = -1;
            return;
        }
        var period = 1.0 / framesPerSecond;
        var now = _now();
        if (_due < 0 || now > _due + period) _due = now;
        else if (now < _due) _sleepUntil(_due);
        _due += period;
    }

    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    private static double StopwatchNow() => Clock.Elapsed.TotalSeconds;

    private static void StopwatchSleepUntil(double due)
    {
        var remaining = due - StopwatchNow();
        if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }

    private static class MonotonicClock
    {
        private const int Monotonic = 1, AbsoluteTime = 1, Interrupted = 4;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int GetTime(int clock, out TimeSpec time);

        [DllImport("libc", EntryPoint = "clock_nanosleep")]
        private static extern int SleepTo(int clock, int flags, in TimeSpec until, IntPtr remaining);

        public static double Now()
        {
            GetTime(Monotonic, out var t);
            return t.Seconds + t.Nanoseconds * 1e-9;
        }

        public static void SleepUntil(double due)
        {
            var seconds = Math.Floor(due);
            var until = new TimeSpec { Seconds = (long)seconds, Nanoseconds = Math.Clamp((long)((due - seconds) * 1e9), 0, 999_999_999) };
            // A signal (Ctrl+C) wakes the sleep early; the absolute deadline makes going back to sleep exact.
            while (SleepTo(Monotonic, AbsoluteTime, until, IntPtr.Zero) == Interrupted) { }
        }
    }
}
