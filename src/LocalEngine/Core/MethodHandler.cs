using System.Text.Json.Nodes;

namespace LocalEngine.Core;

/// <summary>
/// Answers one method call with the envelope's "data" value (null is a valid answer). A rule's
/// refusal is an <see cref="EngineError"/>; any other exception is reported as an internal error.
/// Runs under the engine's state lock.
/// </summary>
public delegate JsonNode? MethodHandler(MethodCall call);
