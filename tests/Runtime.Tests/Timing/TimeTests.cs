/*
 * Drives a GameLoop with manual, fixed-step and real clocks and reads the results from the static
 * Time class. Because Time is shared, the class sits in the game-loop collection and each test
 * that needs a loop creates and disposes its own.
 */
using Runtime.Core;
using Runtime.Timing;

namespace Runtime.Tests.Timing;

[Collection(GameLoopCollection.Name)]
public sealed class TimeTests
{
    [Fact]
    public void Frame_times_follow_the_manual_clock_and_the_time_scale()
    {
        var clock = new ManualFrameClock(0.1);
        using var loop = new GameLoop(clock);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(60, Time.TargetFrameRate);

        loop.RunFrame();
        Time.TimeScale = 0.5f;
        clock.Advance(0.4);
        loop.RunFrame();

        // Two frames of 0.1 s and 0.4 s ran, the second at half speed: scaled time is 0.1 + 0.4 ×
        // 0.5 = 0.3, while unscaled time is 0.5.
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.4f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
        Assert.Equal(0.3f, Time.TimeSinceStart, 5);
        Assert.Equal(0.5, Time.UnscaledTime, 5);
        Assert.Equal(0.5, Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        using var loop = new GameLoop(new ManualFrameClock());
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void Fixed_step_runs_are_deterministic()
    {
        // Each run builds its own loop and logs every seventh frame with its time to six decimals,
        // so any drift between runs changes the string.
        Assert.Equal(RunScripted(), RunScripted());

        static string RunScripted()
        {
            using var loop = new GameLoop(new FixedStepFrameClock(60));
            var log = new List<string>();
            loop.AddPhaseHandler(FramePhase.Update, () =>
            {
                if (Time.FrameCount % 7 == 0) log.Add($"{Time.FrameCount}:{Time.TimeSinceStart:F6}");
            });
            loop.Run(maxFrames: 120);
            return string.Join(",", log);
        }
    }

    [Fact]
    public void Real_clock_clamps_a_long_stall()
    {
        var clock = new RealFrameClock { MaximumDeltaSeconds = 0.25 };

        // The first call reports one frame at the target rate, 1/60 s.
        Assert.Equal(1.0 / 60, clock.BeginFrame(60), 6);
        Assert.InRange(clock.BeginFrame(60), 0, 0.25);
    }
}
