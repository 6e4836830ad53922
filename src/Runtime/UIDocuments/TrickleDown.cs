namespace Runtime.UIDocuments;

/// <summary>The dispatch phase a callback is registered for.</summary>
public enum TrickleDown
{
    /// <summary>From the target up through its ancestors (the usual phase).</summary>
    NoTrickleDown,

    /// <summary>From the root down to the target, before the bubble phase.</summary>
    TrickleDown,
}
