namespace Runtime.Timing;

/// <summary>Every frame lasts exactly 1/<see cref="FramesPerSecond"/> seconds and nothing waits: headless runs give the
/// same result every time.</summary>
public sealed class FixedStepFrameClock : IFrameClock
{
    public FixedStepFrameClock(int framesPerSecond = 60)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
    }

    public int FramesPerSecond { get; }

    public double RealtimeSinceStartup { get; private set; }

    public double BeginFrame(int targetFrameRate)
    {
        var delta = 1.0 / FramesPerSecond;
        RealtimeSinceStartup += delta;
        return delta;
    }

    public void EndFrame(int targetFrameRate)
    {
    }
}
