namespace Runtime.Tweens;

/// <summary>
/// Base of every tween and sequence. A tween is created playing, registered with its <see cref="TweenManager"/>,
/// and advances when the manager is updated (once per frame, in the tween phase of the frame loop, on the main
/// thread). Settings are made fluently right after creation (<see cref="TweenSettings"/>); start values are read
/// when the tween first starts (after its delay), not when it is made, unless <see cref="ForceInit"/> is called.
/// </summary>
/// <remarks>
/// Lifetime: a finished root tween is killed unless auto-kill is off; a killed tween never runs again. A tween
/// owned by a scene object (<see cref="TweenSettings.SetOwner{T}"/>; transform tweens are owned by the
/// transform's object) or linked to a token (<see cref="TweenSettings.SetLink{T}(T, CancellationToken)"/>) is
/// killed, without completing, on its first update after the object is destroyed or the token cancelled. Tweens placed in a
/// <see cref="Sequence"/> are driven by it and die with it.
/// </remarks>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;

    internal Ease EaseType = Ease.Unset;
    internal float EaseOvershoot;
    internal float EasePeriod;
    internal IEasing? CustomEase;
    internal Func<float, float>? EaseDelegate;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    internal CancellationToken Link;
    internal bool HasLink;
    internal Core.SceneObject? OwnerObject;

    private double _elapsedDelay;
    private int _completedLoops;
    private double _position;
    private bool _started;
    private bool _startFired;
    private bool _playing = true;
    private bool _complete;
    private bool _killed;
    private TaskCompletionSource? _done;

    /// <summary>Free identifier for group operations (kill, complete, pause by id); compared with Equals.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object this tween animates (a transform, a material, a label…), for group operations by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object whose destruction kills this tween (the target's object for transform tweens).</summary>
    public Core.SceneObject? Owner => OwnerObject;

    /// <summary>Seconds waited before the first cycle (not repeated per loop).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 is endless. 0 counts as 1.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Whether the tween is killed when it completes. Only root tweens are killed that way.</summary>
    public bool AutoKill { get; internal set; } = TweenDefaults.AutoKill;

    /// <summary>Runs on unscaled frame time (ignores the game's time scale) when true.</summary>
    public bool UseUnscaledTime { get; internal set; }

    /// <summary>Multiplier applied to the frame time this tween receives.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of one cycle.</summary>
    public abstract float Duration { get; }

    /// <summary>True while the tween advances with the frame clock.</summary>
    public bool IsPlaying => _playing && !_killed && !_complete;

    /// <summary>True once it reached its end (for endless loops: once completed by hand).</summary>
    public bool IsComplete => _complete;

    /// <summary>False once killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>True once its start values were read.</summary>
    public bool IsInitialized => _started;

    /// <summary>True when this tween runs inside a sequence.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Creates a float tween on the default manager. See <see cref="TweenManager.To(Func{float}, Action{float}, float, float)"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => TweenManager.Default.To(getter, setter, endValue, duration);

    /// <summary>Creates a value tween of any supported type on the default manager.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
        => TweenManager.Default.To(getter, setter, endValue, duration);

    /// <summary>Creates an empty sequence on the default manager.</summary>
    public static Sequence Sequence() => TweenManager.Default.Sequence();

    /// <summary>
    /// Seconds played: within the current cycle, or in total when <paramref name="includeLoops"/> is set.
    /// </summary>
    public float Elapsed(bool includeLoops = true)
        => (float)(includeLoops ? _completedLoops * (double)Duration + _position : _position);

    /// <summary>
    /// Fraction played (0 to 1): of the current cycle when <paramref name="includeLoops"/> is false, of all cycles
    /// otherwise (for endless loops: of the current cycle).
    /// </summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        double d = Duration;
        if (d <= 0) return _complete ? 1f : 0f;
        if (!includeLoops || Loops < 0) return (float)Math.Clamp(_position / d, 0, 1);
        int loops = Math.Max(1, Loops);
        return (float)Math.Clamp((_completedLoops * d + _position) / (loops * d), 0, 1);
    }

    /// <summary>Seconds of one cycle, or of all cycles (infinity for endless loops); delay excluded.</summary>
    public float TotalDuration(bool includeLoops = true)
    {
        if (!includeLoops) return Duration;
        return Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);
    }

    private bool OwnerIsGone => (HasLink && Link.IsCancellationRequested) || (OwnerObject != null && !OwnerObject.IsAlive);

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Math.Max(1, Loops);

    internal double FullDurationWithDelay => Delay + FullDuration;

    /// <summary>Resumes a paused tween. No effect on a killed or complete one.</summary>
    public void Play()
    {
        if (!_killed) _playing = true;
    }

    /// <summary>Stops advancing with the frame clock; values stay where they are.</summary>
    public void Pause() => _playing = false;

    /// <summary>Reads the start values now (normally done when the tween starts), so a later Goto has them.</summary>
    public void ForceInit()
    {
        if (_killed || _started) return;
        _started = true;
        Startup();
    }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds (delay excluded, loops included; beyond the end completes it) and
    /// plays from there when <paramref name="andPlay"/> is set, else stays paused there. Callbacks inserted in
    /// sequences are not fired by the jump; reaching the end fires the completion as usual.
    /// </summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (_killed) return;
        _elapsedDelay = Delay;
        _playing = andPlay;
        GotoFull(Math.Max(0, position), fireCallbacks: false);
        FinishIfComplete();
    }

    /// <summary>Back to the start values and paused, with the delay to wait again.</summary>
    public void Rewind()
    {
        if (_killed) return;
        _playing = false;
        _elapsedDelay = 0;
        if (_started)
        {
            ApplyState(0, 0, complete: false, fireCallbacks: false, isRewind: true);
        }
        _complete = false;
        // A completed awaitable belongs to the run that ended; the next run gets a fresh one.
        if (_done is { Task.IsCompleted: true }) _done = null;
    }

    /// <summary>Rewinds and plays again (with its delay unless <paramref name="includeDelay"/> is false).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        Rewind();
        if (!includeDelay) _elapsedDelay = Delay;
        _playing = true;
    }

    /// <summary>
    /// Jumps to the end state and fires the completion; a tween with endless loops completes its current cycle.
    /// Callbacks of a sequence that the jump passes fire when <paramref name="withCallbacks"/> is set.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (_killed || _complete) return;
        _elapsedDelay = Delay;
        EnsureStarted(fire: withCallbacks);
        if (Loops < 0)
        {
            ApplyState(_completedLoops, Duration, complete: true, fireCallbacks: withCallbacks, isRewind: false);
        }
        else
        {
            GotoFull(FullDuration, fireCallbacks: withCallbacks);
        }
        FinishIfComplete();
    }

    /// <summary>
    /// Ends the tween for good; with <paramref name="complete"/> it first jumps to its end state (firing the
    /// completion). Fires the kill callback and releases awaiters of <see cref="AwaitCompletion"/>.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) Complete();
        if (_killed) return; // completion may have auto-killed it
        MarkKilled();
    }

    /// <summary>A task that completes (never faults) when the tween completes or is killed.</summary>
    public Task AwaitCompletion()
    {
        if (_killed || (_complete && Parent == null)) return Task.CompletedTask;
        _done ??= new TaskCompletionSource();
        return _done.Task;
    }

    /// <summary>
    /// Like <see cref="AwaitCompletion"/>, but cancelled (throws <see cref="OperationCanceledException"/>) when
    /// <paramref name="cancellationToken"/> is cancelled first. Cancelling does not kill the tween.
    /// </summary>
    public Task ToTask(CancellationToken cancellationToken)
    {
        Task done = AwaitCompletion();
        if (done.IsCompleted || !cancellationToken.CanBeCanceled) return done;
        return done.WaitAsync(cancellationToken);
    }

    /// <summary>Reads start values; called once when the tween first starts or is forced to initialise.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Writes the state at (<paramref name="loop"/>, <paramref name="position"/>), coming from the previous state.
    /// </summary>
    private protected abstract void Evaluate(int previousLoop, double previousPosition, int loop, double position,
        bool fireCallbacks, bool isRewind);

    internal float EvaluateEase(double t)
    {
        if (EaseDelegate != null) return EaseDelegate((float)t);
        if (CustomEase != null) return CustomEase.Evaluate((float)t);
        return (float)EaseFunctions.Evaluate(EaseType, t, EaseOvershoot, EasePeriod);
    }

    /// <summary>Advances a root tween by <paramref name="dt"/> seconds of its own time.</summary>
    internal void Tick(double dt)
    {
        if (_killed || !_playing || _complete) return;
        if (OwnerIsGone)
        {
            MarkKilled();
            return;
        }
        if (_elapsedDelay < Delay)
        {
            _elapsedDelay += dt;
            if (_elapsedDelay < Delay) return;
            dt = _elapsedDelay - Delay;
            _elapsedDelay = Delay;
        }
        double now = _started ? _completedLoops * (double)Duration + _position : 0;
        GotoFull(now + dt, fireCallbacks: true);
        FinishIfComplete();
    }

    /// <summary>Moves a nested tween to <paramref name="local"/> seconds of its parent's time since its insertion.</summary>
    internal void GotoNested(double local, bool fireCallbacks)
    {
        if (_killed) return;
        if (OwnerIsGone)
        {
            MarkKilled();
            return;
        }
        double t = local - Delay;
        if (t < 0)
        {
            if (!_started) return;
            t = 0;
        }
        GotoFull(t, fireCallbacks);
    }

    internal void GotoFull(double to, bool fireCallbacks)
    {
        EnsureStarted(fireCallbacks);
        double dur = Duration;
        int loops = Loops == 0 ? 1 : Loops;
        bool complete = false;
        if (to < 0) to = 0;
        if (loops > 0 && to >= dur * loops)
        {
            to = dur * loops;
            complete = true;
        }
        int newLoop;
        double newPos;
        if (dur <= 0)
        {
            newLoop = complete ? loops - 1 : 0;
            newPos = 0;
        }
        else
        {
            double q = Math.Floor(to / dur);
            newLoop = q >= int.MaxValue ? int.MaxValue - 1 : (int)q;
            newPos = to - newLoop * dur;
            if (complete && newLoop >= loops)
            {
                newLoop = loops - 1;
                newPos = dur;
            }
            newPos = Math.Clamp(newPos, 0, dur);
        }
        ApplyState(newLoop, newPos, complete, fireCallbacks, isRewind: false);
    }

    private void EnsureStarted(bool fire)
    {
        if (!_started)
        {
            _started = true;
            Startup();
        }
        if (fire && !_startFired)
        {
            _startFired = true;
            StartCallback?.Invoke();
        }
    }

    private void ApplyState(int loop, double position, bool complete, bool fireCallbacks, bool isRewind)
    {
        int prevLoop = _completedLoops;
        double prevPos = _position;
        _completedLoops = loop;
        _position = position;
        Evaluate(prevLoop, prevPos, loop, position, fireCallbacks, isRewind);
        if (_killed) return; // a callback inside may have killed it
        if (fireCallbacks)
        {
            int steps = Math.Max(0, loop - prevLoop) + (complete && !_complete ? 1 : 0);
            if (StepCompleteCallback != null)
            {
                for (int i = 0; i < Math.Min(steps, 64); i++) StepCompleteCallback();
            }
            UpdateCallback?.Invoke();
        }
        if (complete)
        {
            if (!_complete)
            {
                _complete = true;
                CompleteCallback?.Invoke();
                if (Parent == null) _done?.TrySetResult();
            }
        }
        else
        {
            _complete = false;
        }
    }

    private void FinishIfComplete()
    {
        if (_complete && !_killed && Parent == null && AutoKill) MarkKilled();
    }

    private protected virtual void OnKilled()
    {
    }

    internal void MarkKilled()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        KillCallback?.Invoke();
        _done?.TrySetResult();
    }
}
