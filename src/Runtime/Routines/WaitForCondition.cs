namespace Runtime.Routines;

/// <summary>Resumes the routine on the first Routines phase, from the next frame on, at which the condition is true
/// (or false, for a "while" wait). A throwing condition ends the routine with a logged error.</summary>
public sealed class WaitForCondition(Func<bool> condition, bool resumeWhen)
{
    public Func<bool> Condition { get; } = condition;

    /// <summary>The value of <see cref="Condition"/> that resumes the routine.</summary>
    public bool ResumeWhen { get; } = resumeWhen;
}
