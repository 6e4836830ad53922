namespace Runtime.UIDocuments;

/// <summary>
/// Work scheduled on an element: runs once at the first panel update at least <see cref="StartingIn"/> ms after it
/// was scheduled (or after the element joined a panel), then every <see cref="Every"/> ms when set, until paused or
/// until its <see cref="Until"/> condition holds. It only runs while its element is attached to a panel. The
/// builder methods return the item so they chain.
/// </summary>
public sealed class ScheduledItem
{
    private readonly Action _action;
    private long _delayMs;
    private Func<bool>? _until;

    internal ScheduledItem(VisualElement element, Action action)
    {
        Element = element;
        _action = action;
    }

    public VisualElement Element { get; }

    /// <summary>Waiting or repeating (not paused, not done).</summary>
    public bool IsActive { get; private set; } = true;

    internal long IntervalMs { get; private set; } = -1;

    /// <summary>Panel time (ms) at which it runs next; NaN until the element's panel has seen it.</summary>
    internal double DueMs { get; set; } = double.NaN;

    internal double ScheduledAtMs { get; set; } = double.NaN;

    public ScheduledItem StartingIn(long delayMs)
    {
        _delayMs = Math.Max(0, delayMs);
        if (!double.IsNaN(ScheduledAtMs)) DueMs = ScheduledAtMs + _delayMs;
        return this;
    }

    public ScheduledItem Every(long intervalMs)
    {
        IntervalMs = Math.Max(0, intervalMs);
        return this;
    }

    public ScheduledItem Until(Func<bool> condition)
    {
        _until = condition;
        return this;
    }

    public void Pause() => IsActive = false;

    /// <summary>Runs again from now with the same delay (a paused or finished item is scheduled afresh).</summary>
    public void Resume()
    {
        if (IsActive) return;
        IsActive = true;
        Element.Schedule.Track(this);
    }

    internal void Arm(double nowMs)
    {
        ScheduledAtMs = nowMs;
        DueMs = nowMs + _delayMs;
    }

    /// <summary>Runs the action when due; false when the item is over.</summary>
    internal bool Tick(double nowMs)
    {
        if (!IsActive) return false;
        if (_until != null && _until())
        {
            IsActive = false;
            return false;
        }
        if (nowMs + 1e-6 < DueMs) return true;
        try
        {
            _action();
        }
        catch (Exception e)
        {
            Logging.Log.Exception($"[ScheduledItem] Scheduled work of {Element} failed:", e);
        }
        if (IntervalMs < 0 || !IsActive)
        {
            IsActive = false;
            return false;
        }
        DueMs = nowMs + Math.Max(IntervalMs, 0);
        return true;
    }
}
