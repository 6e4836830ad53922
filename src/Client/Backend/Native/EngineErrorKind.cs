namespace Client.Backend.Native;

/// <summary>What an error answer of the engine means for the retry service.</summary>
public enum EngineErrorKind
{
    /// <summary>The binding cannot tell; treated like a lost connection (tried again).</summary>
    Unknown = 0,
    /// <summary>The request did not reach the backend or its answer was lost.</summary>
    ConnectionLost = 1,
    /// <summary>The backend answered and refused (a rule or a validation); trying again cannot help.</summary>
    Refusal = 2,
}
