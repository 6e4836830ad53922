using Runtime.Core;

namespace Runtime.Timing;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock is a game loop's unscaled frame time and whose timers fire on that
/// loop's main thread, in the <see cref="FramePhase.MainLoopQueue"/> phase of the first frame at or after their due
/// time. Time-based stream operators (debounce, throttle) given this provider therefore follow the frame clock: a
/// manual or fixed-step clock steps them, and their callbacks may touch the scene and its documents. One provider per
/// loop (<see cref="For"/>); it lives as long as the loop.
/// </summary>
public sealed class FrameClockTimeProvider : TimeProvider
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameLoop, FrameClockTimeProvider> ByLoop = new();

    private readonly GameLoop _loop;
    private readonly List<FrameTimer> _timers = [];
    private readonly List<FrameTimer> _due = [];

    private FrameClockTimeProvider(GameLoop loop)
    {
        _loop = loop;
        loop.AddPhaseHandler(FramePhase.MainLoopQueue, Pump);
    }

    /// <summary>The provider of <paramref name="loop"/>, created on first use. Main thread only.</summary>
    public static FrameClockTimeProvider For(GameLoop loop) => ByLoop.GetValue(loop, static l => new FrameClockTimeProvider(l));

    /// <summary>The provider of the current loop.</summary>
    public static FrameClockTimeProvider Current => For(GameLoop.Current);

    /// <summary>Ticks are microseconds of the loop's unscaled time.</summary>
    public override long TimestampFrequency => 1_000_000;

    public override long GetTimestamp() => (long)(_loop.TimeState.UnscaledTime * TimestampFrequency);

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks((long)(_loop.TimeState.UnscaledTime * TimeSpan.TicksPerSecond));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Timers waiting to fire (for tests and diagnostics).</summary>
    public int PendingTimers
    {
        get
        {
            lock (_timers) return _timers.Count;
        }
    }

    private double Now => _loop.TimeState.UnscaledTime;

    private void Pump()
    {
        _due.Clear();
        lock (_timers)
        {
            var now = Now;
            foreach (var t in _timers)
                if (t.DueAt <= now + 1e-9) _due.Add(t);
        }
        foreach (var t in _due) t.Fire(Now);
    }

    private void Track(FrameTimer timer, bool on)
    {
        lock (_timers)
        {
            _timers.Remove(timer);
            if (on) _timers.Add(timer);
        }
    }

    private sealed class FrameTimer(FrameClockTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _period = -1;
        private bool _disposed;

        public double DueAt { get; private set; } = double.PositiveInfinity;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = double.PositiveInfinity;
                owner.Track(this, false);
                return true;
            }
            DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            owner.Track(this, true);
            return true;
        }

        public void Fire(double now)
        {
            if (_disposed || DueAt > now + 1e-9) return;
            if (_period > 0) DueAt = Math.Max(DueAt + _period, now + 1e-6);
            else
            {
                DueAt = double.PositiveInfinity;
                owner.Track(this, false);
            }
            callback(state);
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Track(this, false);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
