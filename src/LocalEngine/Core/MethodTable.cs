namespace LocalEngine.Core;

/// <summary>Method name → handler, and the check that runs before it. Names are the backend's ("zibbetgame.play_layout").</summary>
public sealed class MethodTable
{
    private readonly Dictionary<string, MethodHandler> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MethodCheck> _checks = new(StringComparer.Ordinal);

    /// <param name="check">Runs before the state lock is taken (see <see cref="MethodCheck"/>); null for none.</param>
    public void Add(string method, MethodHandler handler, MethodCheck? check = null)
    {
        if (!_handlers.TryAdd(method, handler))
            throw new InvalidOperationException($"[MethodTable] method registered twice: {method}");
        if (check is not null) _checks.Add(method, check);
    }

    public bool TryGet(string method, out MethodHandler handler) => _handlers.TryGetValue(method, out handler!);

    /// <summary>The method's check outside the state lock, or null.</summary>
    public MethodCheck? CheckOf(string method) => _checks.GetValueOrDefault(method);

    public IEnumerable<string> Names => _handlers.Keys;
}
