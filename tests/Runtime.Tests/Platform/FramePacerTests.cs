using Runtime.Platform;

namespace Runtime.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>A clock the test moves; each sleep jumps it to the deadline and is recorded.</summary>
    private sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Sleeps = [];

        public FramePacer Pacer() => new(() => Now, due =>
        {
            Sleeps.Add(due);
            Now = due;
        });
    }

    [Fact]
    public void Frames_quicker_than_the_period_sleep_until_their_due_time_on_a_steady_cadence()
    {
        var clock = new FakeClock { Now = 10.0 };
        var pacer = clock.Pacer();
        pacer.Wait(50); // the first frame is shown at once and starts the cadence
        for (var frame = 1; frame <= 3; frame++)
        {
            clock.Now += 0.005; // 5 ms of work in a 20 ms frame
            pacer.Wait(50);
        }
        Assert.Equal([10.02, 10.04, 10.06], clock.Sleeps.Select(s => Math.Round(s, 6)));
    }

    [Fact]
    public void A_frame_a_little_late_does_not_wait_and_the_next_one_keeps_the_cadence()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.Wait(50);
        clock.Now = 0.025; // due at 0.020: 5 ms late
        pacer.Wait(50);
        Assert.Empty(clock.Sleeps);
        clock.Now = 0.030;
        pacer.Wait(50);
        Assert.Equal([0.04], clock.Sleeps.Select(s => Math.Round(s, 6)));
    }

    [Fact]
    public void After_a_stall_of_more_than_a_frame_the_cadence_starts_afresh_instead_of_racing_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.Wait(50);
        clock.Now = 1.0; // a debugger stop
        pacer.Wait(50);
        clock.Now = 1.001;
        pacer.Wait(50);
        Assert.Equal([1.02], clock.Sleeps.Select(s => Math.Round(s, 6)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_unpaced_rate_never_waits(int rate)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (var i = 0; i < 3; i++)
        {
            pacer.Wait(rate);
            clock.Now += 0.001;
        }
        Assert.Empty(clock.Sleeps);
    }

    [Fact]
    public void The_machine_pacer_sleeps_until_the_due_time_of_the_next_frame()
    {
        var pacer = FramePacer.ForThisMachine();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        pacer.Wait(20);
        pacer.Wait(20);
        // At least the 50 ms period passed; no upper bound, a loaded machine may oversleep.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.049, $"woke after {watch.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
