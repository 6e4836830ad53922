namespace Runtime.Routines;

/// <summary>Resumes the routine <see cref="Frames"/> frames later (at least one). Holds no state, so it can be reused.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}
