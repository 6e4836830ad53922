namespace Client.Backend.Bridge;

/// <summary>An error answer of the engine; the message is exactly the backend's error text.</summary>
public sealed class EngineException(string message, EngineErrorKind kind) : Exception(message)
{
    /// <summary>Lost-connection answers of the embedded engine begin with this text.</summary>
    public const string ConnectionLostPrefix = "connection lost:";

    public EngineErrorKind Kind { get; } = kind;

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
