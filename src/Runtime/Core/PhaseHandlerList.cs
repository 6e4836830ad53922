namespace Runtime.Core;

/// <summary>
/// The handlers of one frame phase. The loop runs a snapshot that is copied only after the list changed, so frames
/// with the same handlers allocate nothing; a handler added or removed while the phase runs takes effect from the
/// phase's next run. Main thread only.
/// </summary>
internal sealed class PhaseHandlerList
{
    private readonly List<Action> _handlers = [];
    private Action[] _snapshot = [];
    private bool _changed;

    public int Count => _handlers.Count;

    /// <summary>Adds the handler last; disposing the result removes it (once).</summary>
    public IDisposable Add(Action handler)
    {
        _handlers.Add(handler);
        _changed = true;
        return new Registration(this, handler);
    }

    /// <summary>The handlers as they were when the phase began; do not keep it past the phase.</summary>
    public Action[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _handlers.ToArray();
            _changed = false;
        }
        return _snapshot;
    }

    private void Remove(Action handler)
    {
        if (_handlers.Remove(handler)) _changed = true;
    }

    private sealed class Registration(PhaseHandlerList list, Action handler) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            list.Remove(handler);
        }
    }
}
