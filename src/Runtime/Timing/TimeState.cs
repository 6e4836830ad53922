namespace Runtime.Timing;

/// <summary>The frame times of one game loop; <see cref="Time"/> reads the current loop's.</summary>
internal sealed class TimeState
{
    public double DeltaTime;
    public double UnscaledDeltaTime;
    public double ScaledTime;
    public double UnscaledTime;
    public int FrameCount;
    public float TimeScale = 1f;
    public int TargetFrameRate = 60;

    public void Advance(double unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}
