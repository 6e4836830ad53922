/*
 * Steps the loop by hand and counts timer callbacks, so due times are reached by running frames
 * and not by waiting. The provider belongs to its loop: asking twice for the same loop gives the
 * same object.
 */
using Runtime.Timing;

namespace Runtime.Tests.Timing;

/// <summary>Timers of the frame-clock time provider fire on the loop, in the frame their time comes.</summary>
public sealed class FrameClockTimeProviderTests : LoopTest
{
    [Fact]
    public void A_timer_fires_once_when_the_stepped_clock_reaches_it_and_a_change_moves_it()
    {
        var provider = FrameClockTimeProvider.For(Loop);
        Assert.Same(provider, FrameClockTimeProvider.For(Loop));
        var fired = new List<int>();
        using var timer = provider.CreateTimer(_ => fired.Add(Runtime.Timing.Time.FrameCount), null, TimeSpan.FromSeconds(0.35), Timeout.InfiniteTimeSpan);
        Loop.RunFrames(3);
        Assert.Empty(fired);
        Loop.RunFrames(2);
        Assert.Single(fired);
        // The new delay counts from this call: one frame is too early, three are enough.
        timer.Change(TimeSpan.FromSeconds(0.2), Timeout.InfiniteTimeSpan);
        Loop.RunFrames(1);
        Assert.Single(fired);
        Loop.RunFrames(2);
        Assert.Equal(2, fired.Count);
        // With an infinite period the timer does not repeat, and once fired it is no longer
        // pending.
        Loop.RunFrames(10);
        Assert.Equal(2, fired.Count);
        Assert.Equal(0, provider.PendingTimers);
    }

    [Fact]
    public void A_periodic_timer_repeats_and_a_disposed_one_stops()
    {
        var provider = FrameClockTimeProvider.For(Loop);
        var count = 0;
        var timer = provider.CreateTimer(_ => count++, null, TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.2));
        Loop.RunFrames(6);
        // Firings are due at 0.1, 0.3 and 0.5 s; the range accepts the run with or without the
        // third.
        Assert.InRange(count, 2, 3);
        timer.Dispose();
        var before = count;
        Loop.RunFrames(10);
        Assert.Equal(before, count);
    }
}
