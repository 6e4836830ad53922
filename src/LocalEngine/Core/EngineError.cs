namespace LocalEngine.Core;

/// <summary>A refusal by the engine's rules or validation; its message becomes the envelope's "error".</summary>
public sealed class EngineError(string message) : Exception(message);
