namespace Client.Backend.Methods;

/// <summary>An answer that cannot be read as the record its call expects; fails that one call only.</summary>
public sealed class BackendParseException(string context, Type expected, string problem)
    : Exception($"[BackendJson] cannot read {expected.Name} from {context}: {problem}")
{
    public string Context { get; } = context;
    public Type Expected { get; } = expected;
}
