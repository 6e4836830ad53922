/*
 * Stands still at a fixed UTC start until Advance moves it; Interlocked keeps reads and moves
 * atomic between threads.
 */
using LocalEngine.Core;

namespace LocalEngine.Tests.Content;

public sealed class TestClock : IEngineClock
{
    private long _ticks = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public DateTimeOffset UtcNow => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
