namespace Runtime.Core;

/// <summary>
/// A subscription made from an add/remove pair: created subscribed, unsubscribed by <see cref="Dispose"/> (once;
/// later calls do nothing). Components hand it to <see cref="Component.Own{T}"/> so a forgotten unsubscribe cannot
/// keep a destroyed view alive through a static hub.
/// <code>Own(Subscription.Of&lt;Action&lt;int&gt;&gt;(OnScore, h => hub.ScoreChanged += h, h => hub.ScoreChanged -= h));</code>
/// </summary>
public sealed class Subscription : IDisposable
{
    private Action? _unsubscribe;

    private Subscription(Action unsubscribe) => _unsubscribe = unsubscribe;

    /// <summary>Runs <paramref name="subscribe"/> now and <paramref name="unsubscribe"/> on dispose.</summary>
    public static Subscription Of(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        subscribe();
        return new Subscription(unsubscribe);
    }

    /// <summary>Adds <paramref name="handler"/> now with <paramref name="add"/>, removes the same delegate on
    /// dispose with <paramref name="remove"/>.</summary>
    public static Subscription Of<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove)
        where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        add(handler);
        return new Subscription(() => remove(handler));
    }

    public bool IsDisposed => _unsubscribe == null;

    public void Dispose()
    {
        var unsubscribe = _unsubscribe;
        _unsubscribe = null;
        unsubscribe?.Invoke();
    }
}
