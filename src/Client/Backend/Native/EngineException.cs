namespace Client.Backend.Native;

/// <summary>An error answer of the engine; the message is exactly the backend's error text.</summary>
public sealed class EngineException(string message, EngineErrorKind kind) : Exception(message)
{
    /// <summary>Lost-connection answers of the embedded engine begin with this text.</summary>
    public const string ConnectionLostPrefix = "connection lost:";

    /// <summary>
    /// The embedded engine's answer to the look for the player's own game when that game was lost to damaged data
    /// (set aside, never deleted) begins with this text; the next look finds no game.
    /// </summary>
    public const string LostGamePrefix = "saved game lost:";

    /// <summary>
    /// The embedded engine refuses a session-id sign-in with a text ending so while the outside party has not bound a
    /// token pair to the id yet: the waiting state of a poll, not a failure.
    /// </summary>
    public const string AwaitingApprovalSuffix = "not approved yet";

    public EngineErrorKind Kind { get; } = kind;

    /// <summary>True for the refusal of a sign-in session that is still waiting for its approval.</summary>
    public bool IsAwaitingApproval => Kind == EngineErrorKind.Refusal && Message.EndsWith(AwaitingApprovalSuffix, StringComparison.Ordinal);

    /// <summary>True when the player's own game was lost to damaged data and a new one is to be offered.</summary>
    public bool IsLostGame => Kind == EngineErrorKind.Refusal && Message.StartsWith(LostGamePrefix, StringComparison.Ordinal);

    public bool IsRefusal => Kind == EngineErrorKind.Refusal;

    /// <summary>
    /// The embedded engine marks lost connections by a prefix, so any other error of it is a refusal. The
    /// native library gives no such guarantee: its errors stay <see cref="EngineErrorKind.Unknown"/>.
    /// </summary>
    public static EngineException FromAnswer(string error, bool bindingMarksLostConnections)
    {
        if (error.StartsWith(ConnectionLostPrefix, StringComparison.Ordinal))
            return new EngineException(error, EngineErrorKind.ConnectionLost);
        return new EngineException(error, bindingMarksLostConnections ? EngineErrorKind.Refusal : EngineErrorKind.Unknown);
    }
}
