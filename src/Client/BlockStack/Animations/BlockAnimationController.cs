using System.Collections;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Routines;

namespace Client.BlockStack.Animations;

/// <summary>
/// The block's interface to its model's animator: fires the start, default, finish and receipt triggers, waits for
/// the states that end an animation, and at the end of a lost block puts the loss figure (or the save object) where
/// the model stands. The finishing routine waits for the model clip's "OnAnimationFinished" with no time limit.
/// </summary>
public sealed class BlockAnimationController : Component, IAnimationEventReceiver
{
    public const string StartTrigger = "Start";
    public const string ReceiptGetTrigger = "ReceiptGet";
    public const string ReceiptDropTrigger = "ReceiptDrop";
    public const string FinishTrigger = "Finish";
    public const string LosePlayerMBPTrigger = "LosePlayerMBP";
    public const string SavePlayerBPTrigger = "SavePlayerBP";
    public const string StartStateTrigger = "StartState";
    public const string DefaultStateTrigger = "DefaultState";
    public const string FinishStateTrigger = "FinishState";
    public const string FoldTrigger = "Fold";
    public const string BaseState = "Base";

    // The animator keeps a trigger until a transition takes it, and takes one per step in the controller's order: a
    // pose asked for earlier (while the animator was off) would cut the animation fired after it.
    private static readonly string[] ModelTriggers =
        [StartTrigger, ReceiptGetTrigger, ReceiptDropTrigger, FinishTrigger, LosePlayerMBPTrigger, SavePlayerBPTrigger, StartStateTrigger,
            DefaultStateTrigger, FinishStateTrigger];

    private bool _isBaseState;
    private bool _isFinished;
    private bool _busSubscribed;

    public PlayingBlock? _playingBlock;
    public bool _isFold;
    public Template? _animationLoseMBP;
    public Template? _animationSaveBp;
    public StateCallbackTarget? _stateCallbackTarget;
    public Animator? _animator;

    /// <summary>The model the loss and save objects are placed at (the block's "_meshTransform").</summary>
    public Transform? _model;

    /// <summary>The blocks controller's saved-loss flag; no saved loss until the own-block sequence says otherwise.</summary>
    public Func<bool> _saveLosing = static () => false;

    public Animator? BlockAnimator => _animator;

    public bool IsBaseState => _isBaseState;

    public bool IsFinished => _isFinished;

    protected override void Awake()
    {
        _animator ??= GetComponent<Animator>();
        _stateCallbackTarget ??= GetComponent<StateCallbackTarget>();
        _playingBlock ??= GetComponent<PlayingBlock>();
        var target = _stateCallbackTarget;
        if (target != null) Subscribe<Action<string, bool>>(OnStateChanged, h => target.OnStateChanged += h, h => target.OnStateChanged -= h);
        var block = _playingBlock;
        if (block != null) Subscribe<Action<bool>>(OnInitBlock, h => block.OnInitBlock += h, h => block.OnInitBlock -= h);
    }

    protected override void Start() => SubscribeToBus();

    // Blocks learn their view after they are made, so the bus is joined at start or at the first initialisation.
    private void SubscribeToBus()
    {
        var bus = _playingBlock?.SessionContext?.ScrollEvents;
        if (bus == null || _busSubscribed) return;
        _busSubscribed = true;
        Subscribe<Action<bool>>(OnAnimationStateChanged, h => bus.OnAnimationStateChanged += h, h => bus.OnAnimationStateChanged -= h);
    }

    private void OnAnimationStateChanged(bool inAnimation)
    {
        if (_animator == null) return;
        if (inAnimation || !(_playingBlock?.IsPlayerBlock ?? false)) _animator.Enabled = inAnimation;
    }

    private void OnStateChanged(string state, bool entered)
    {
        if (state == BaseState) _isBaseState = entered;
    }

    private void OnInitBlock(bool isPlayer)
    {
        SubscribeToBus();
        if (_animator != null) _animator.Enabled = true;
        _stateCallbackTarget?.SetStateCallbackTarget();
        _isBaseState = false;
        _isFinished = false;
    }

    protected override void Update()
    {
        if (_isFold && _animator != null) _animator.SetTrigger(FoldTrigger);
    }

    /// <summary>Plays the model's start and ends when the animator reports the base state entered.</summary>
    public IEnumerator StartingAnimation()
    {
        if (_animator == null) yield break;
        _animator.Enabled = true;
        _isBaseState = false;
        SetOnly(StartTrigger);
        yield return Wait.Until(() => _isBaseState);
        _animator.Enabled = false;
    }

    /// <summary>Starts <see cref="FinishingAnimation"/> on this controller and returns it.</summary>
    public Routine Finish(bool isWin) => StartRoutine(FinishingAnimation(isWin));

    /// <summary>The won, saved or lost end of the block; ends when the model's finishing clip has reported its end.</summary>
    public IEnumerator FinishingAnimation(bool isWin)
    {
        if (_animator == null) yield break;
        _animator.Enabled = true;
        _isFinished = false;
        if (isWin)
        {
            SetOnly(FinishTrigger);
        }
        else if (_saveLosing())
        {
            SetOnly(SavePlayerBPTrigger);
            var save = Place(_animationSaveBp)?.GetComponent<AnimationSaveBP>();
            if (save != null) yield return save.StartAnimation();
        }
        else
        {
            SetOnly(LosePlayerMBPTrigger);
            var lose = Place(_animationLoseMBP)?.GetComponent<AnimationLoseMBP>();
            if (lose != null)
            {
                lose._cameraShakeActivator?.SetContext(_playingBlock?.SessionContext);
                yield return lose.StartAnimation();
            }
        }
        yield return Wait.Until(() => _isFinished);
        _animator.Enabled = false;
    }

    private SceneObject? Place(Template? template)
    {
        if (template == null) return null;
        var model = _model ?? Transform;
        return SceneObject.Instantiate(template, model.Position, model.Rotation);
    }

    public void ReceiptGet() => Fire(ReceiptGetTrigger);

    public void ReceiptDrop() => Fire(ReceiptDropTrigger);

    public void SetStartState() => Fire(StartStateTrigger);

    public void SetFinishState() => Fire(FinishStateTrigger);

    public void SetDefaultState()
    {
        Fire(DefaultStateTrigger);
        if (_animator == null || (_playingBlock?.IsPlayerBlock ?? false)) return;
        // Other blocks' animators stop right away: take the pose now so a reused block does not keep an old one.
        _animator.Step(0f);
        _animator.Enabled = false;
    }

    private void Fire(string trigger)
    {
        if (_animator == null) return;
        _animator.Enabled = true;
        SetOnly(trigger);
    }

    private void SetOnly(string trigger)
    {
        foreach (var other in ModelTriggers) _animator!.ResetTrigger(other);
        _animator!.SetTrigger(trigger);
    }

    public void OnAnimationFinished() => _isFinished = true;

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        switch (animationEvent.Name)
        {
            case nameof(OnAnimationFinished): OnAnimationFinished(); break;
            case "OnBlockArrive": SoundsEvents.RaiseBlockArrive(); break;
            case "OnBlockExpand": SoundsEvents.RaiseBlockExpand(); break;
            case "OnBlockCompress": SoundsEvents.RaiseBlockCompress(); break;
            case "OnColumnCompress": SoundsEvents.RaiseBlockColumnCompress(); break;
            case "OnBlockLeft": SoundsEvents.RaiseBlockLeft(); break;
        }
    }
}
