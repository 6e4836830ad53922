namespace LocalEngine.Faults;

/// <summary>The fate of one call: what is done to it, and how long after its arrival it is answered.</summary>
public readonly record struct FaultDecision(FaultKind Kind, TimeSpan Delay)
{
    public static readonly FaultDecision None = new(FaultKind.None, TimeSpan.Zero);
}
