using Runtime.Core;

namespace Runtime.Timing;

/// <summary>
/// Frame times of the current <see cref="GameLoop"/>, fixed for the whole frame when the frame begins. Scaled values
/// follow <see cref="TimeScale"/>; unscaled ones do not. Before the first frame, or with no loop, every time reads 0.
/// Main thread only.
/// </summary>
public static class Time
{
    private static TimeState? State => GameLoop.CurrentOrNull?.TimeState;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => (float)(State?.DeltaTime ?? 0);

    /// <summary>Real (clock) seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => (float)(State?.UnscaledDeltaTime ?? 0);

    /// <summary>Multiplier of scaled time; 0 pauses scaled waits, delays and animations. Must not be negative.</summary>
    public static float TimeScale
    {
        get => State?.TimeScale ?? 1f;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            GameLoop.Current.TimeState.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds since the loop started, at the beginning of this frame.</summary>
    public static float TimeSinceStart => (float)(State?.ScaledTime ?? 0);

    /// <summary><see cref="TimeSinceStart"/> in double precision, for long runs.</summary>
    public static double ScaledTime => State?.ScaledTime ?? 0;

    /// <summary>Unscaled seconds since the loop started, at the beginning of this frame.</summary>
    public static double UnscaledTime => State?.UnscaledTime ?? 0;

    /// <summary>Seconds of the loop's clock right now (moves within a frame for the real clock).</summary>
    public static double RealtimeSinceStartup => GameLoop.CurrentOrNull?.Clock.RealtimeSinceStartup ?? 0;

    /// <summary>Number of frames begun; 1 during the first frame.</summary>
    public static int FrameCount => State?.FrameCount ?? 0;

    /// <summary>Frames per second the loop aims at (60). The window and the real clock pace to it.</summary>
    public static int TargetFrameRate
    {
        get => State?.TargetFrameRate ?? 60;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "frame rate must be positive");
            GameLoop.Current.TimeState.TargetFrameRate = value;
        }
    }
}
