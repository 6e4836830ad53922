using LocalEngine.Core;

namespace LocalEngine.Clock;

/// <summary>A clock that moves only when told to, so expiry is tested without waiting. Thread-safe.</summary>
public sealed class ManualEngineClock(DateTimeOffset start) : IEngineClock
{
    private long _ticks = start.UtcTicks;

    public ManualEngineClock() : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset UtcNow => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void Set(DateTimeOffset to) => Interlocked.Exchange(ref _ticks, to.UtcTicks);
}
