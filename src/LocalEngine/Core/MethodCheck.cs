using System.Text.Json.Nodes;

namespace LocalEngine.Core;

/// <summary>
/// Work a method does before the engine's state lock is taken, on the caller's thread and alongside other
/// calls: slow checks of the parameters alone (decoding an uploaded picture). It may refuse with an
/// <see cref="EngineError"/>; it must not touch the database or any state the lock guards.
/// </summary>
public delegate void MethodCheck(string method, JsonObject parameters);
