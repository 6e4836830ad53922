using Runtime.Core;
using Runtime.Tweens;

namespace Runtime.Effects;

/// <summary>
/// Plays the progress run of the <see cref="UIEffect"/> on its object: from the preset's start to its end over
/// <see cref="Duration"/> with its ease and loops (or the values set here). <see cref="Stop"/> pauses where it
/// is; <see cref="ResetTime"/> goes back to the start and stops. The tween dies with the object.
/// </summary>
public sealed class UIEffectTweener : Component
{
    private Tweener<float>? _tween;

    public UIEffect? Effect { get; set; }

    private bool _dirty = true;
    private float _duration = 1f, _from, _to = 1f;
    private Ease _ease = Ease.Linear;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;

    // Changing the run takes effect at the next Play or ResetTime.
    public float Duration { get => _duration; set { _duration = value; _dirty = true; } }
    public float From { get => _from; set { _from = value; _dirty = true; } }
    public float To { get => _to; set { _to = value; _dirty = true; } }
    public Ease Ease { get => _ease; set { _ease = value; _dirty = true; } }
    public int Loops { get => _loops; set { _loops = value; _dirty = true; } }
    public LoopType LoopType { get => _loopType; set { _loopType = value; _dirty = true; } }
    public bool PlayOnEnable { get; set; }
    public bool UnscaledTime { get; set; }

    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>Seconds into the current run.</summary>
    public float Time => _tween?.Elapsed(includeLoops: false) ?? 0f;

    /// <summary>Takes the run of <paramref name="preset"/> (from, to, duration, ease, loops).</summary>
    public void ApplyPreset(DissolvePreset preset)
    {
        From = preset.From;
        To = preset.To;
        Duration = preset.Duration;
        Ease = preset.Ease;
        Loops = preset.Loops;
        LoopType = preset.LoopType;
        Rebuild();
    }

    /// <summary>Plays from where it stands (the start after <see cref="ResetTime"/>).</summary>
    public void Play()
    {
        if (_dirty || _tween == null || !_tween.IsActive) Rebuild();
        if (_tween!.IsComplete) _tween.Restart();
        else _tween.Play();
    }

    public void Stop() => _tween?.Pause();

    /// <summary>Plays the run backwards: from <paramref name="time"/> seconds into it back to its start.</summary>
    public void PlayBackwardsFrom(float time)
    {
        if (_dirty || _tween == null || !_tween.IsActive) Rebuild();
        time = Math.Clamp(time, 0f, Duration);
        _tween!.Goto(time);
        UIEffect? effect = EffectOrNull();
        if (effect == null) return;
        _tween.Kill();
        _dirty = true;
        _tween = TweenManager.For(GameLoop.ForObject(SceneObject))
            .To(() => effect.Progress, v => effect.Progress = v, From, time)
            .SetEase(Ease)
            .SetUpdate(UnscaledTime)
            .SetOwner(SceneObject)
            .SetTarget(effect);
    }

    /// <summary>Back to the start of the run, stopped.</summary>
    public void ResetTime()
    {
        if (_dirty || _tween == null || !_tween.IsActive) Rebuild();
        _tween!.Rewind();
        if (EffectOrNull() is { } effect) effect.Progress = From;
    }

    protected override void Awake()
    {
        Effect ??= GetComponent<UIEffect>();
        if (Effect?.Effect.Preset is { } preset) ApplyPreset(preset);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDestroy() => _tween?.Kill();

    private UIEffect? EffectOrNull() => Effect ??= GetComponent<UIEffect>();

    private void Rebuild()
    {
        _dirty = false;
        _tween?.Kill();
        UIEffect? effect = EffectOrNull();
        if (effect == null)
        {
            Logging.Log.Warning($"[UIEffectTweener] '{Name}' has no UIEffect to drive");
            float dummy = 0;
            _tween = TweenManager.For(GameLoop.ForObject(SceneObject)).To(() => dummy, v => dummy = v, 0, 0).Paused();
            return;
        }
        // The run belongs to this component: rebuilding kills the old one, destroying the object kills it too.
        _tween = TweenManager.For(GameLoop.ForObject(SceneObject))
            .To(() => effect.Progress, v => effect.Progress = v, To, Duration)
            .From(From)
            .SetEase(Ease)
            .SetLoops(Loops, LoopType)
            .SetAutoKill(false)
            .SetUpdate(UnscaledTime)
            .SetOwner(SceneObject)
            .SetTarget(effect)
            .Paused();
    }
}
