namespace Runtime.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks, itself a tween (loops, yoyo, delay, goto…). Children are taken
/// out of their manager's own list and driven by the sequence; they cannot have endless loops. Items are added
/// before the sequence starts (its first update); a started sequence refuses new items.
/// </summary>
/// <remarks>
/// Overlapping children on one property are applied in timeline order when playing forward and in reverse order
/// when playing backward, so the later child wins forward and the earlier one backward. An inserted callback
/// fires each time the play head passes its time: once per forward pass, and again on the way back in a yoyo
/// cycle; jumps (<see cref="Tween.Goto"/>, restarting cycles, rewinds) fire none.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private double _duration;
    private double _lastInsertTime;
    // Play head in the sequence's own forward time; -1 means "before the start", so items at 0 count as passed
    // once the head moves to 0.
    private double _head = -1;

    internal Sequence()
    {
        // A sequence's own ease remaps its timeline; linear keeps the children's timing as placed.
        EaseType = Ease.Linear;
    }

    public override float Duration => (float)_duration;

    /// <summary>Number of tweens and callbacks placed on the timeline.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => InsertAt(_duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start time of the item added last.</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastInsertTime, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween) => InsertAt(Math.Max(0, atPosition), tween);

    /// <summary>Adds <paramref name="interval"/> seconds of nothing at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureEditable();
        _lastInsertTime = _duration;
        _duration += Math.Max(0, interval);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_duration, callback);

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds (extending the sequence if needed).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        double at = Math.Max(0, atPosition);
        AddItem(new Item(at, null, callback));
        _lastInsertTime = at;
        _duration = Math.Max(_duration, at);
        return this;
    }

    private Sequence InsertAt(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("[Sequence] a sequence cannot contain itself", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("[Sequence] cannot add a killed tween", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("[Sequence] the tween is already in a sequence", nameof(tween));
        if (tween.IsInitialized) throw new ArgumentException("[Sequence] cannot add a tween that has already started", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("[Sequence] a tween with endless loops cannot be nested", nameof(tween));
        tween.Parent = this;
        tween.Manager?.Detach(tween);
        AddItem(new Item(at, tween, null));
        _lastInsertTime = at;
        _duration = Math.Max(_duration, at + tween.FullDurationWithDelay);
        return this;
    }

    private void AddItem(Item item)
    {
        // Stable by time: items at the same time keep the order they were added in.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Time > item.Time) index--;
        _items.Insert(index, item);
    }

    private void EnsureEditable()
    {
        if (IsInitialized) throw new InvalidOperationException("[Sequence] items cannot be added after the sequence has started");
        if (!IsActive) throw new InvalidOperationException("[Sequence] the sequence was killed");
    }

    private protected override void Startup()
    {
    }

    private double Local(int loop, double position)
    {
        double p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - position : position;
        if ((EaseType == Ease.Linear && CustomEase == null && EaseDelegate == null) || _duration <= 0) return p;
        return Math.Clamp(EvaluateEase(p / _duration), 0f, 1f) * _duration;
    }

    private protected override void Evaluate(int previousLoop, double previousPosition, int loop, double position,
        bool fireCallbacks, bool isRewind)
    {
        double target = Local(loop, position);
        if (isRewind)
        {
            MoveHead(_head, -1, false);
            _head = -1;
            return;
        }
        if (loop == previousLoop)
        {
            MoveHead(_head, target, fireCallbacks);
        }
        else if (loop > previousLoop)
        {
            double endOfPrevious = Local(previousLoop, _duration);
            MoveHead(_head, endOfPrevious, fireCallbacks);
            double startOfNew = Local(loop, 0);
            if (LoopType == LoopType.Yoyo)
            {
                if (startOfNew != endOfPrevious) MoveHead(endOfPrevious, startOfNew, false);
                MoveHead(startOfNew, target, fireCallbacks);
            }
            else
            {
                MoveHead(endOfPrevious, -1, false);
                MoveHead(-1, target, fireCallbacks);
            }
        }
        else
        {
            MoveHead(_head, target, false);
        }
        _head = target;
    }

    private void MoveHead(double from, double to, bool fireCallbacks)
    {
        if (to > from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                Item item = _items[i];
                if (item.Callback != null)
                {
                    if (fireCallbacks && from < item.Time && item.Time <= to) item.Callback();
                }
                else
                {
                    double end = item.Time + item.Tween!.FullDurationWithDelay;
                    if (to >= item.Time && from < end) item.Tween.GotoNested(Math.Min(to, end) - item.Time, fireCallbacks);
                }
                if (!IsActive) return;
            }
        }
        else if (to < from)
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                Item item = _items[i];
                if (item.Callback != null)
                {
                    if (fireCallbacks && to <= item.Time && item.Time < from) item.Callback();
                }
                else
                {
                    double end = item.Time + item.Tween!.FullDurationWithDelay;
                    if (from > item.Time && to < end) item.Tween.GotoNested(Math.Max(to - item.Time, 0), fireCallbacks);
                }
                if (!IsActive) return;
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (Item item in _items) item.Tween?.MarkKilled();
    }

    internal bool HasChildMatching(Func<Tween, bool> predicate)
    {
        foreach (Item item in _items)
        {
            if (item.Tween == null) continue;
            if (predicate(item.Tween)) return true;
            if (item.Tween is Sequence nested && nested.HasChildMatching(predicate)) return true;
        }
        return false;
    }

    private readonly record struct Item(double Time, Tween? Tween, Action? Callback);
}
