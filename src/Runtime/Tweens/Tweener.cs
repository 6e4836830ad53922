namespace Runtime.Tweens;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter, from its value at start
/// (or the value given to <see cref="TweenSettings.From{T}(Tweener{T}, T)"/>) to <see cref="EndValue"/>.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;
    private T _configuredEnd;
    private bool _hasFrom;
    private T _from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T>? lerp = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration)) throw new ArgumentException("[Tween] duration is NaN", nameof(duration));
        _getter = getter;
        _setter = setter;
        _duration = Math.Max(0f, duration);
        _end = endValue;
        _configuredEnd = endValue;
        _lerp = lerp ?? TweenValueOps.LerpOf<T>();
    }

    public override float Duration => _duration;

    /// <summary>The value at the start (read when the tween started).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (after a relative offset was applied, once started).</summary>
    public T EndValue => _end;

    internal bool Relative { get; set; }

    /// <summary>Rewrites the end once the start is known (shortest-way rotations).</summary>
    internal Func<T, T, T>? AdjustEnd { get; set; }

    /// <summary>The value currently written (what the setter last received).</summary>
    public T Current { get; private set; } = default!;

    internal void SetFrom(T from)
    {
        _hasFrom = true;
        _from = from;
    }

    /// <summary>Changes the end value; a running tween continues towards the new end from where its start was.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _configuredEnd = endValue;
        if (IsInitialized) ResolveEnd();
        return this;
    }

    private protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        ResolveEnd();
    }

    private void ResolveEnd()
    {
        _end = _configuredEnd;
        Func<T, T, T>? add = TweenValueOps.AddOf<T>();
        if (Relative)
        {
            if (add == null) throw new NotSupportedException($"[Tween] relative tweens of {typeof(T).Name} need an addition");
            _end = add(_start, _configuredEnd);
        }
        if (AdjustEnd != null) _end = AdjustEnd(_start, _end);
    }

    private protected override void Evaluate(int previousLoop, double previousPosition, int loop, double position,
        bool fireCallbacks, bool isRewind)
    {
        double t = _duration <= 0 ? 1 : position / _duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        float eased = EvaluateEase(t);
        // Incremental cycles continue the same line: cycle n runs from start + n·change to start + (n+1)·change,
        // which is the unclamped interpolation at n + eased.
        T value = LoopType == LoopType.Incremental && loop > 0
            ? _lerp(_start, _end, loop + eased)
            : _lerp(_start, _end, eased);
        Current = value;
        _setter(value);
    }
}
