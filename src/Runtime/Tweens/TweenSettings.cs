namespace Runtime.Tweens;

/// <summary>
/// Fluent settings of tweens and sequences, made right after creation and before the tween starts (delay,
/// loops and ease may also be changed later; they take effect from the next update).
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.CustomEase = null;
        tween.EaseDelegate = null;
        return tween;
    }

    /// <summary>An ease with its overshoot (Back) or amplitude (Elastic) and, for Elastic, its period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        tween.SetEase(ease);
        tween.EaseOvershoot = overshootOrAmplitude;
        tween.EasePeriod = period;
        return tween;
    }

    /// <summary>A custom ease: a cubic Bezier, an <see cref="AnimationCurve"/> or any <see cref="IEasing"/>.</summary>
    public static T SetEase<T>(this T tween, IEasing easing) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(easing);
        tween.CustomEase = easing;
        tween.EaseDelegate = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> easing) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(easing);
        tween.EaseDelegate = easing;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A CSS-style cubic Bezier ease through (x1, y1) and (x2, y2).</summary>
    public static T SetEase<T>(this T tween, float x1, float y1, float x2, float y2) where T : Tween
        => tween.SetEase(new CubicBezierEase(x1, y1, x2, y2));

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.Delay = Math.Max(0, delay);
        return tween;
    }

    /// <summary>Number of cycles (-1 endless) and how each new cycle starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.IsNested && loops < 0)
            throw new InvalidOperationException("[Tween] a tween inside a sequence cannot loop endlessly");
        tween.Loops = loops < 0 ? -1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs on unscaled frame time (menus while the game is paused) when <paramref name="unscaledTime"/> is set.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.UseUnscaledTime = unscaledTime;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    /// <summary>
    /// Ties the tween to an owner's lifetime: once <paramref name="ownerToken"/> is cancelled (the owner was
    /// destroyed) the tween is killed without completing, on its next update.
    /// </summary>
    public static T SetLink<T>(this T tween, CancellationToken ownerToken) where T : Tween
    {
        tween.Link = ownerToken;
        tween.HasLink = ownerToken.CanBeCanceled;
        return tween;
    }

    /// <summary>
    /// Makes <paramref name="owner"/> own the tween: once the object is destroyed the tween is killed without
    /// completing, on its next update. Disabling the object does not stop it.
    /// </summary>
    public static T SetOwner<T>(this T tween, Core.SceneObject? owner) where T : Tween
    {
        tween.OwnerObject = owner;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static Tweener<T> SetRelative<T>(this Tweener<T> tween, bool relative = true)
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Starts from <paramref name="startValue"/> instead of the value read at start.</summary>
    public static Tweener<T> From<T>(this Tweener<T> tween, T startValue)
    {
        tween.SetFrom(startValue);
        return tween;
    }

    /// <summary>Paused until <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }

    /// <summary>Called once, when the tween first starts (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after every update that changed the values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween reaches its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, whichever way (also after auto-kill on completion).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
