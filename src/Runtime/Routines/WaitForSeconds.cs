namespace Runtime.Routines;

/// <summary>Resumes the routine on the first frame at which <see cref="Seconds"/> of scaled time (or of unscaled time
/// with <see cref="Realtime"/>) have passed since the yield, and never in the frame of the yield. Holds no state, so
/// one object can be yielded by many routines at once (<see cref="Wait.CachedSeconds"/>).</summary>
public sealed class WaitForSeconds(float seconds, bool realtime = false)
{
    public float Seconds { get; } = Math.Max(0, seconds);

    public bool Realtime { get; } = realtime;
}
