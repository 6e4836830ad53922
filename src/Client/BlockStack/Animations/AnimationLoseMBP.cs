using System.Collections;
using Client.GamePanels.Shake;
using Client.Session.Hubs;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Routines;

namespace Client.BlockStack.Animations;

/// <summary>
/// The loss figure that stands on a lost block for one run: it picks one of its losses and taunts at random, plays
/// them, and destroys itself a while after the laugh has ended. Its clips shake the view's camera through
/// <see cref="CameraShakeActivator"/>.
/// </summary>
public sealed class AnimationLoseMBP : Component
{
    private bool _animationIsEnded;
    private Random _random = new();

    public int _loseAnimationsCount = 3;
    public int _tauntAnimationsCount = 2;
    public StateCallbackTarget? _stateCallbackTarget;
    public CameraShakeActivator? _cameraShakeActivator;
    public float _endingAnimationDuration = 2f;
    public int _randomLose;
    public int _randomLaugh;

    public CameraShakeActivator? CameraShakeActivator => _cameraShakeActivator;

    /// <summary>Seeds the variant draws, so a fixed-step game repeats them.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    protected override void Awake()
    {
        _stateCallbackTarget ??= GetComponentInChildren<StateCallbackTarget>();
        _cameraShakeActivator ??= GetComponentInChildren<CameraShakeActivator>();
        var target = _stateCallbackTarget;
        if (target != null) Subscribe<Action<string, bool>>(OnStateChanged, h => target.OnStateChanged += h, h => target.OnStateChanged -= h);
    }

    private void OnStateChanged(string state, bool entered)
    {
        if (!entered) return;
        switch (state)
        {
            case "LoseTree": SoundsEvents.RaiseLoseAnimation(_randomLose); break;
            case "TauntTree": SoundsEvents.RaiseLoseLaughAnimation(_randomLaugh); break;
            case "LaughEnd": _animationIsEnded = true; break;
        }
    }

    /// <summary>Starts the run on this object and returns it; the routine ends just before the object goes.</summary>
    public Routine StartAnimation() => StartRoutine(Run());

    private IEnumerator Run()
    {
        _animationIsEnded = false;
        _randomLose = _random.Next(Math.Max(1, _loseAnimationsCount));
        _randomLaugh = _random.Next(Math.Max(1, _tauntAnimationsCount));
        var animator = _stateCallbackTarget?.Animator;
        if (animator != null)
        {
            animator.SetFloat("LoseVar", _randomLose);
            animator.SetFloat("TauntVar", _randomLaugh);
            animator.SetTrigger("StartLose");
        }
        SoundsEvents.RaiseLoseAnimation(_randomLose);
        yield return Wait.Until(() => _animationIsEnded);
        yield return Wait.Seconds(_endingAnimationDuration);
        SoundsEvents.RaiseLoseAnimationEnd();
        SceneObject.Destroy(SceneObject);
    }
}
