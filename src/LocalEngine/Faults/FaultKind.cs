namespace LocalEngine.Faults;

/// <summary>What the fault injector does to one call.</summary>
public enum FaultKind
{
    None,
    /// <summary>Answer a lost-connection error; the handler does not run.</summary>
    LostConnection,
    /// <summary>Never answer (asynchronous calls only); the handler does not run.</summary>
    Withhold,
}
