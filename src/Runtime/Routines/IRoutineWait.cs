namespace Runtime.Routines;

/// <summary>A custom wait a routine can yield: checked once per frame in the Routines phase, from the frame after
/// the yield on; the routine resumes on the first check that finds <see cref="KeepWaiting"/> false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
