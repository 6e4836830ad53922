namespace Runtime.Timing;

/// <summary>
/// A clock that tests drive: every frame lasts <see cref="FrameSeconds"/> (1/60 s by default) unless
/// <see cref="Advance"/> set the length of the next frame. Never waits.
/// </summary>
public sealed class ManualFrameClock : IFrameClock
{
    private double? _nextDelta;

    public ManualFrameClock(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
    }

    /// <summary>Length of a frame for which nothing was advanced.</summary>
    public double FrameSeconds { get; set; }

    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Makes the next frame <paramref name="seconds"/> longer; calls before one frame add up.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        _nextDelta = (_nextDelta ?? 0) + seconds;
    }

    public double BeginFrame(int targetFrameRate)
    {
        var delta = _nextDelta ?? FrameSeconds;
        _nextDelta = null;
        RealtimeSinceStartup += delta;
        return delta;
    }

    public void EndFrame(int targetFrameRate)
    {
    }
}
