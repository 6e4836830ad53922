namespace Runtime.Core;

/// <summary>
/// One subscription per key (a card's select event while it stands in a row, …), for an owner whose set of
/// subscribed things changes: <see cref="Set"/> replaces the key's subscription, <see cref="Remove"/> ends it, and
/// disposing ends them all. A component owns the set (<see cref="Component.Own{T}"/>), so nothing it subscribed to
/// outlives it. Main thread only.
/// </summary>
public sealed class KeyedSubscriptions<TKey> : IDisposable where TKey : notnull
{
    private readonly Dictionary<TKey, Subscription> _byKey = [];
    private bool _disposed;

    /// <summary>Keys with a live subscription.</summary>
    public int Count => _byKey.Count;

    public bool Contains(TKey key) => _byKey.ContainsKey(key);

    /// <summary>Adds <paramref name="handler"/> through <paramref name="add"/> as the key's only subscription (one it had
    /// is ended first). After <see cref="Dispose"/> nothing is subscribed.</summary>
    public void Set<THandler>(TKey key, THandler handler, Action<THandler> add, Action<THandler> remove) where THandler : Delegate
    {
        Remove(key);
        if (_disposed) return;
        _byKey[key] = Subscription.Of(handler, add, remove);
    }

    /// <summary>Runs <paramref name="subscribe"/> as the key's only subscription (one it had is ended first) and
    /// <paramref name="unsubscribe"/> when it ends: for several events of one key at once.</summary>
    public void Set(TKey key, Action subscribe, Action unsubscribe)
    {
        Remove(key);
        if (_disposed) return;
        _byKey[key] = Subscription.Of(subscribe, unsubscribe);
    }

    /// <summary>Ends the key's subscription; false when it had none.</summary>
    public bool Remove(TKey key)
    {
        if (!_byKey.Remove(key, out var subscription)) return false;
        subscription.Dispose();
        return true;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var subscription in _byKey.Values) subscription.Dispose();
        _byKey.Clear();
    }
}
