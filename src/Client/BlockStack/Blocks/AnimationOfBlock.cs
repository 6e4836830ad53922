using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.Animations;
using Client.BlockStack.Receipt;
using Client.BlockStack.Sequence;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Presentation.Layout;
using Client.Presentation.Text;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tweens;
using Client.TableView;

namespace Client.BlockStack.Blocks;

/// <summary>
/// Stages a block's start and end: the owned-zibbet row slides in from a compressed pose and out again, the texts
/// are typed and erased, the model runs its start and finish states, the receipt is filled once the own hand's
/// scoring has ended, and the outcome picks the win or the loss. On the own block it runs in full and reports on
/// the view's bus; the scroller uses both presentations, shortened, to swap another block's game
/// (<see cref="InEnemyAnimation"/>).
/// </summary>
public sealed class AnimationOfBlock : Component
{
    private Subscription? _finalized, _handFinished;
    private bool _blockStartedSubscribed;
    private BlockSessionContext? _blockStartedContext;

    public PlayingBlock? _playingBlock;
    public FinalTextUI? _finalTextUI;
    public TextTyper? _textTyper;
    public HorizontalLayout3D? _zibbetsLayout3D;
    /// <summary>The transform the row's moves act on (the layout's own when unset).</summary>
    public Transform? _zibbetsHolder;
    public CardsSlotsController? _zibbetsSlots;
    public BlockAnimationController? _blockAnimationController;
    public CalculatedBlock _lastBlockResult = new();
    public float _cardsRotDefault = -2f;
    public float _cardsRotOverride = -10f;
    public float _particleDelay = 1.5f;
    public float _zibbetsAnimationDuration = 2f;
    public float _zibbetsStartAnimationDelay = 2f;
    public Vector3 _preStartZibbetsPosition, _defaultZibbetsPosition, _endZibbetsPosition;
    public Vector3 _compressZibbetsScale = new(1f, 0.2f, 1f);
    public Ease zibbetsEase = Ease.OutBack;
    /// <summary>Longest hold of the pre-start pose while the own block's slot is still covered (a stopped motion ends it).</summary>
    public float _slotHoldLimit = 3f;

    /// <summary>Set by the scroller while it animates another player's block: no snap to the default pose on initialisation.</summary>
    public bool InEnemyAnimation { get; set; }

    /// <summary>The last finalized block of the own game counts as won (an empty result, 0 of 0, does too).</summary>
    public bool IsWin => _lastBlockResult.score >= _lastBlockResult.limit;

    /// <summary>The pose the block was last put into at once.</summary>
    public BlockAnimationState Pose { get; private set; } = BlockAnimationState.Default;

    /// <summary>
    /// Another block stands in the own block's slot: the lower neighbour before the gap has opened at a block start, or
    /// as it closes the gap at a block end. The own block is not drawn then, so no two blocks share a place on screen.
    /// </summary>
    public bool HiddenInSharedSlot { get; private set; }

    private Vector3 _restScale = Vector3.One;

    /// <summary>The game-event handlers of the own block in play are attached.</summary>
    public bool ListensToGameEvents => _finalized is { IsDisposed: false };

    private BlockSessionContext? Context => _playingBlock?.SessionContext;

    private bool IsPlayer => _playingBlock?.IsPlayerBlock ?? false;

    private bool SaveLosing => GameView.Of(Context)?.BlocksController?.SaveLosing ?? false;

    private Transform? RowHolder => _zibbetsHolder ?? _zibbetsLayout3D?.Transform;

    protected override void Awake()
    {
        _playingBlock ??= GetComponent<PlayingBlock>();
        _blockAnimationController ??= GetComponent<BlockAnimationController>();
        var block = _playingBlock;
        if (block != null) Subscribe<Action<bool>>(OnInitBlock, h => block.OnInitBlock += h, h => block.OnInitBlock -= h);
        if (block != null) _finalTextUI?.SetPlayerBlock(block);
        if (_blockAnimationController is { } model) model._saveLosing = () => SaveLosing;
        Own(Subscription.Of(() => { }, RemoveHandlers));
    }

    protected override void Start() => SubscribeToBlockStarted();

    protected override void OnDestroy()
    {
        if (Context is { } context) context.FirstAnimationDone = false;
    }

    // Blocks learn their view after they are made: the view's block start is joined at start or at the first init.
    private void SubscribeToBlockStarted()
    {
        var context = Context;
        if (context == null || _blockStartedSubscribed) return;
        _blockStartedSubscribed = true;
        _blockStartedContext = context;
        Subscribe<Action<GameData>>(OnBlockStarted, h => context.LocalGameEvents.OnBlockStarted += h, h => context.LocalGameEvents.OnBlockStarted -= h);
    }

    public void OnBlockStarted(GameData _)
    {
        if (_blockStartedContext is { } context) context.FirstAnimationDone = false;
    }

    // After the stack has moved its blocks to their places this frame.
    protected override void LateUpdate()
    {
        // A block that was hidden stays so until its slot is clear, even when the stack has just bound it to another
        // game: it reaches its new place only with the stack's next frame.
        var hide = (IsPlayer || HiddenInSharedSlot) && !InEnemyAnimation && _playingBlock is { } block
                   && GameView.Of(Context)?.BlocksController?.Scroller is { } scroller && scroller.IsSlotShared(block);
        if (hide == HiddenInSharedSlot) return;
        HiddenInSharedSlot = hide;
        if (hide) _restScale = Transform.LocalScale;
        Transform.LocalScale = hide ? _restScale * HiddenScale : _restScale;
    }

    // Small enough to vanish, large enough to keep the block's transforms invertible.
    private const float HiddenScale = 1e-4f;

    private void OnInitBlock(bool isPlayer)
    {
        SubscribeToBlockStarted();
        RemoveHandlers();
        _finalTextUI?.SceneObject.SetActive(false);
        var context = Context;
        if (_finalTextUI != null && context != null) _finalTextUI._sessionContext ??= context;
        if (isPlayer && context is { State: GameState.WaitingForPlayerInput })
        {
            if (context.FirstAnimationDone)
            {
                _textTyper?.TypeAllFast();
                ToggleStateFast(BlockAnimationState.Default);
            }
            else
            {
                if (!SaveLosing)
                {
                    ToggleStateFast(BlockAnimationState.Start);
                    _textTyper?.EraseAllFast();
                }
                context.FirstAnimationDone = true;
            }
            AddHandlers(context);
            return;
        }
        if (!InEnemyAnimation) ToggleStateFast(BlockAnimationState.Default);
        // The stack may move the own game into another pooled block while the hand is scored or the receipt waits
        // (another block's move rebinds the window): the new block takes the result, the handlers and the receipt
        // over, or the block could never be claimed.
        if (isPlayer && context is { State: GameState.PlayingHand or GameState.ShowingBlockResult }
                     && GameView.Of(context)?.BlocksController is { } controller)
        {
            _lastBlockResult = controller.LastBlockResult;
            AddHandlers(context);
            if (context.State == GameState.ShowingBlockResult && controller.ReceiptUnclaimed) OnHandAnimationFinished();
        }
    }

    /// <summary>Drops and adds the game-event handlers again (the replay does before it plays a block).</summary>
    public void ReScribeToGameEvents()
    {
        RemoveHandlers();
        if (Context is { } context) AddHandlers(context);
    }

    private void AddHandlers(BlockSessionContext context)
    {
        if (ListensToGameEvents) return;
        var hub = context.LocalGameEvents;
        _finalized = Subscription.Of<Action<CalculatedBlock>>(OnBlockFinalized, h => hub.OnBlockFinalized += h, h => hub.OnBlockFinalized -= h);
        _handFinished = Subscription.Of<Action>(OnHandAnimationFinished, h => hub.OnHandAnimationFinished += h, h => hub.OnHandAnimationFinished -= h);
    }

    private void RemoveHandlers()
    {
        _finalized?.Dispose();
        _handFinished?.Dispose();
        _finalized = _handFinished = null;
    }

    public void OnBlockFinalized(CalculatedBlock calculatedBlock) => _lastBlockResult = calculatedBlock;

    public void OnHandAnimationFinished()
    {
        // A block put away without a new initialisation keeps its handlers until then: only a shown own block prints.
        if (_finalTextUI is not { } receipt || !SceneObject.ActiveInHierarchy || !IsPlayer) return;
        receipt.SceneObject.SetActive(true);
        receipt.FireBlockTrigger ??= FireReceiptTrigger;
        receipt.StartRoutine(receipt.Init(_lastBlockResult));
    }

    private void FireReceiptTrigger(string trigger)
    {
        if (trigger == FinalTextUI.ReceiptGetTrigger) _blockAnimationController?.ReceiptGet();
        else if (trigger == FinalTextUI.ReceiptDropTrigger) _blockAnimationController?.ReceiptDrop();
    }

    /// <summary>Puts the block into a pose at once.</summary>
    public void ToggleStateFast(BlockAnimationState state)
    {
        Pose = state;
        var holder = RowHolder;
        switch (state)
        {
            case BlockAnimationState.Start:
                if (holder != null) Place(holder, _preStartZibbetsPosition, _compressZibbetsScale);
                _blockAnimationController?.SetStartState();
                break;
            case BlockAnimationState.Default:
                if (holder != null) Place(holder, _defaultZibbetsPosition, Vector3.One);
                if (!IsPlayer) _textTyper?.TypeAllFast();
                _blockAnimationController?.SetDefaultState();
                break;
            case BlockAnimationState.Finish:
                if (holder != null) Place(holder, _endZibbetsPosition, _compressZibbetsScale);
                _blockAnimationController?.SetFinishState();
                break;
        }
        _zibbetsLayout3D?.RecalculateChildrenPosition();
    }

    private static void Place(Transform holder, Vector3 position, Vector3 scale)
    {
        holder.KillTweens();
        holder.LocalPosition = position;
        holder.LocalScale = scale;
    }

    /// <summary>The start (true) or finish (false) presentation; the routine ends with it.</summary>
    public Routine ToggleState(bool startAnimation) => StartRoutine(startAnimation ? StartPresentation() : FinishPresentation());

    private IEnumerator StartPresentation()
    {
        var own = IsPlayer && !InEnemyAnimation;
        if (own) yield return HoldWhileSlotCovered();
        var bus = own ? Context?.ScrollEvents : null;
        bus?.RaiseBlockAnimationStarted(true);
        Pose = BlockAnimationState.Default;
        StartRoutine(RowSlideIn());
        if (own && SaveLosing)
        {
            yield return Wait.Seconds(1f);
        }
        else
        {
            if (_blockAnimationController != null) yield return StartRoutine(_blockAnimationController.StartingAnimation());
            if (!own)
            {
                _textTyper?.TypeAllFast();
                yield break;
            }
            if (_textTyper != null) yield return _textTyper.TypeAll();
        }
        bus?.RaiseBlockAnimationFinished(true);
    }

    // The gap the own block starts in is cleared by the stack's motion only at its end: until the blocks around have
    // left the slot the block keeps its pre-start pose, or it unfolds over the block below. The start sequence does
    // not wait for this, so the hand is dealt as soon as before.
    private IEnumerator HoldWhileSlotCovered()
    {
        if (_playingBlock is not { } block || GameView.Of(Context)?.BlocksController?.Scroller is not { } scroller) yield break;
        yield return Wait.While(() => scroller.IsSlotCovered(block), _slotHoldLimit);
    }

    private IEnumerator RowSlideIn()
    {
        var holder = RowHolder;
        if (holder == null) yield break;
        SetRowRotation(_cardsRotOverride);
        yield return Wait.Seconds(_zibbetsStartAnimationDelay);
        holder.LocalMoveTo(_defaultZibbetsPosition, _zibbetsAnimationDuration).SetEase(zibbetsEase).SetOwner(SceneObject);
        yield return Wait.Seconds(_zibbetsAnimationDuration);
        SetRowRotation(_cardsRotDefault);
        holder.ScaleTo(Vector3.One, _zibbetsAnimationDuration).SetEase(zibbetsEase).SetOwner(SceneObject);
        _zibbetsLayout3D?.RecalculateChildrenPosition();
    }

    private IEnumerator FinishPresentation()
    {
        var own = IsPlayer && !InEnemyAnimation;
        var context = Context;
        var bus = own ? context?.ScrollEvents : null;
        if (bus != null)
        {
            bus.RaiseBlockAnimationStarted(false);
            StartRoutine(ParticleTrigger(bus));
        }
        Pose = BlockAnimationState.Finish;
        yield return RowSlideOut();
        if (own)
        {
            if (_textTyper != null) yield return _textTyper.EraseAll();
        }
        else _textTyper?.EraseAllFast();
        var won = IsWin;
        if (!won) _playingBlock?.PlayingBlockVisuals?.ChangeShadowPosition(false);
        if (_blockAnimationController != null) yield return StartRoutine(_blockAnimationController.FinishingAnimation(won));
        bus?.RaiseBlockAnimationFinished(false);
    }

    private IEnumerator ParticleTrigger(Session.Hubs.BlockEventBus bus)
    {
        yield return Wait.Seconds(AnimationTimings.GetSeconds(_particleDelay));
        bus.RaiseParticlesTrigger();
    }

    private IEnumerator RowSlideOut()
    {
        var holder = RowHolder;
        if (holder == null) yield break;
        SetRowRotation(_cardsRotOverride);
        holder.ScaleTo(_compressZibbetsScale, _zibbetsAnimationDuration).SetOwner(SceneObject);
        yield return Wait.Seconds(_zibbetsAnimationDuration);
        var slots = _zibbetsSlots;
        holder.LocalMoveTo(_endZibbetsPosition, _zibbetsAnimationDuration).SetEase(zibbetsEase).SetOwner(SceneObject)
            .OnComplete(() => ReturnRowToPool(slots));
        SetRowRotation(_cardsRotDefault);
    }

    private static void ReturnRowToPool(CardsSlotsController? slots)
    {
        if (slots == null || !slots.IsAlive) return;
        foreach (var card in slots.GetCards().OfType<ZibbetCard>())
        {
            slots.RemoveCard(card, false);
            if (CardsSpawner.Instance is { } spawner) spawner.ReturnToPool(card);
            else SceneObject.Destroy(card.SceneObject);
        }
    }

    private void SetRowRotation(float degrees)
    {
        if (_zibbetsSlots != null) _zibbetsSlots._cardAdditionalRotation = degrees;
    }
}
