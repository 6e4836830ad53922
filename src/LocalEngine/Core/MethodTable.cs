namespace LocalEngine.Core;

/// <summary>Method name → handler. Names are the backend's ("zibbetgame.play_layout").</summary>
public sealed class MethodTable
{
    private readonly Dictionary<string, MethodHandler> _handlers = new(StringComparer.Ordinal);

    public void Add(string method, MethodHandler handler)
    {
        if (!_handlers.TryAdd(method, handler))
            throw new InvalidOperationException($"[MethodTable] method registered twice: {method}");
    }

    public bool TryGet(string method, out MethodHandler handler) => _handlers.TryGetValue(method, out handler!);

    public IEnumerable<string> Names => _handlers.Keys;
}
