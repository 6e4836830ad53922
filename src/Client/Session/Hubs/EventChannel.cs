namespace Client.Session.Hubs;

/// <summary>Delivers a value to its listeners and keeps the last one for a listener that comes later.</summary>
internal sealed class EventChannel<T>
{
    private bool _hasPending;
    private T? _pending;

    public event Action<T>? OnEvent;

    public bool HasPending => _hasPending;

    public void Publish(T value)
    {
        _pending = value;
        _hasPending = true;
        OnEvent?.Invoke(value);
    }

    public bool TryConsume(out T? value)
    {
        if (!_hasPending)
        {
            value = default;
            return false;
        }
        value = _pending;
        _pending = default;
        _hasPending = false;
        return true;
    }
}
