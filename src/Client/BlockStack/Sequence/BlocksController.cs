using System.Collections;
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tweens;
using Client.TableView;

namespace Client.BlockStack.Sequence;

/// <summary>
/// The view's own block sequence. At block start it brings the fetched list in, spins to where the own block
/// belongs, opens a gap and lets the own block present itself; at block end it plays the win or loss presentation,
/// closes the gap and takes the own entry out until the next start. It also queues the moves of other blocks whose
/// height changed. Progress goes out on the view's bus.
/// </summary>
public sealed class BlocksController : Component, IBlocksController
{
    private BlockSessionContext? _context;
    private bool _isFirstAnimation = true;
    private readonly Queue<GameData> _animationQueue = new();
    private Routine? _queueRoutine;

    public SlotsScrollController? _slotsScrollController;

    /// <summary>The attack state's saved-loss report; without one no loss counts as saved.</summary>
    public Func<bool>? _savedLosing;

    public float _blocksCompressingDuration = 1.5f;
    public float _startDelayAfterBlockAnimation = 0.2f;
    public float _startDelayBeforeBlockAnimation = 0.2f;
    public float _finishDelayBlockAnimation = 4.7f;
    public float _finishSavewLoseDelay = 6f;
    public float _finishLoseDelayBlockAnimation = 10f;
    public float _compressedAnimationOffsetMult = 2.5f;
    public Ease _compressAnimationEase = Ease.InCirc;
    public Ease _animationEase = Ease.InCirc;
    public Ease _animationMiniEase = Ease.InCirc;
    public float overShoot = 2.5f;

    /// <summary>The block just finished was a saved loss (read by the own block's presentation).</summary>
    public bool SaveLosing { get; private set; }

    /// <summary>
    /// A start or finish presentation runs: input and block visuals hold back. It stays set after a finish until the
    /// next start has run.
    /// </summary>
    public bool InAnimation { get; private set; }

    public bool IsFirstAnimation => _isFirstAnimation;

    public SlotsScrollController? ScrollController => _slotsScrollController;

    public SlotsScrollController? Scroller => _slotsScrollController;

    /// <summary>Start routines begun (a test's count of how often the stack's start ran).</summary>
    public int StartSequencesRun { get; private set; }

    /// <summary>The own game's last finalized block, for a pooled block that takes the own game over in the block's play.</summary>
    public CalculatedBlock LastBlockResult { get; private set; } = new();

    /// <summary>The block's hand was scored and its claim not pressed yet: the receipt is due or waiting.</summary>
    public bool ReceiptUnclaimed { get; private set; }

    /// <summary>The own block's start and finish presentation, when the own block is shown.</summary>
    public AnimationOfBlock? AnimationOfBlock
    {
        get
        {
            // The stack's shown own block first: the context may still name a pooled block that showed the own game
            // before and has been put away since.
            var block = _slotsScrollController?.GetBlockByIndex(_slotsScrollController.PlayerPosition);
            if (block is not { IsAlive: true, SceneObject.ActiveInHierarchy: true }) block = GameView.Of(_context)?.PlayerBlock;
            return block is { IsAlive: true, SceneObject.ActiveInHierarchy: true, IsPlayerBlock: true } ? block.GetComponent<AnimationOfBlock>() : null;
        }
    }

    protected override void Start()
    {
        if (_context is { } context)
        {
            var game = context.LocalGameEvents;
            Subscribe<Action<CalculatedBlock>>(b => LastBlockResult = b, h => game.OnBlockFinalized += h, h => game.OnBlockFinalized -= h);
            Subscribe<Action>(() => ReceiptUnclaimed = true, h => game.OnHandAnimationFinished += h, h => game.OnHandAnimationFinished -= h);
            Subscribe<Action>(() => ReceiptUnclaimed = false, h => context.LocalUIEvents.OnClaimRewardClicked += h,
                h => context.LocalUIEvents.OnClaimRewardClicked -= h);
        }
        if (_slotsScrollController is { } scroller)
            Subscribe<Action>(ClearReplaceQueue, h => scroller.OnPanelsRepositioned += h, h => scroller.OnPanelsRepositioned -= h);
    }

    protected override void OnDestroy()
    {
        _isFirstAnimation = true;
        _context?.ScrollEvents.ClearAllListeners();
    }

    public void Init(BlockSessionContext context)
    {
        _context = context;
        _slotsScrollController?.Init(context);
    }

    public void StartBlockSequence(GameData? gameData)
    {
        var context = _context ?? throw new InvalidOperationException("[BlocksController] StartBlockSequence before Init");
        if (gameData != null) context.CurrentGameData = gameData;
        context.ScrollEvents.RaiseBlockSequenceStart();
        StartSequencesRun++;
        StartRoutine(StartingSequence(context));
    }

    private IEnumerator StartingSequence(BlockSessionContext context)
    {
        if (context.Mode == GameSessionController.GameMode.Spectator)
        {
            context.ScrollEvents.RaiseStartingAnimationFinished();
            yield break;
        }
        context.FirstAnimationDone = false;
        SetInAnimation(context, true);
        context.ScrollEvents.RaiseStartingAnimationStarted();
        var scroller = _slotsScrollController;
        if (scroller != null)
        {
            // The first fetch may not have been asked for yet when the scene starts.
            if (_isFirstAnimation && !scroller.InPlayersGettingRequest && scroller.Players.Count == 0) scroller.UpdatePlayersList();
            yield return Wait.While(() => scroller.InPlayersGettingRequest);
            scroller.SetPlayersList();
            var n = scroller.Players.Count;
            if (n <= 0)
            {
                // Only the own game: nothing to spin to or open a gap in.
                scroller.AddPlayer();
                scroller.ReinitBlocks(scroller.PlayerPosition, true, true);
                yield return null;
                AnimationOfBlock?.ToggleStateFast(BlockAnimationState.Default);
            }
            else
            {
                var prev = scroller.PrevPlayerPosition;
                // The entry just below the own entry's new place, or the place itself when the own entry goes last.
                var newPos = prev - 1 < n - 1 ? prev - 1 : prev;
                if (_isFirstAnimation)
                {
                    _isFirstAnimation = false;
                    if (context.StartFromTop) scroller.ReinitBlocks(n, true, true);
                    yield return null;
                }
                else if (SaveLosing)
                {
                    scroller.ReinitBlocks(newPos, true, true);
                }
                yield return scroller.SpinToPlayer(newPos);
                scroller.AddPlayer();
                if (!SaveLosing && newPos >= 0 && newPos < scroller.Players.Count - 1)
                {
                    yield return SetCompressedBlocksState();
                    yield return null;
                    StartProgressiveAnimation();
                    yield return Wait.Seconds(AnimationTimings.GetSeconds(_startDelayAfterBlockAnimation));
                }
                else
                {
                    yield return SetUncompressedBlocksState(true);
                }
                StartBlockAnimation();
                yield return Wait.Seconds(AnimationTimings.GetSeconds(SaveLosing ? 1f : _startDelayBeforeBlockAnimation));
            }
        }
        SaveLosing = false;
        SetInAnimation(context, false);
        context.ScrollEvents.RaiseStartingAnimationFinished();
    }

    public void FinishBlockSequence()
    {
        var context = _context ?? throw new InvalidOperationException("[BlocksController] FinishBlockSequence before Init");
        StartRoutine(FinishingSequence(context));
    }

    private IEnumerator FinishingSequence(BlockSessionContext context)
    {
        SetInAnimation(context, true);
        context.ScrollEvents.RaiseFinishingAnimationStarted();
        var animation = AnimationOfBlock;
        FinishBlockAnimation(animation);
        var scroller = _slotsScrollController;
        var inLimit = scroller != null && scroller.PlayerPosition >= 1;
        if (animation != null && animation.IsWin)
        {
            yield return Wait.Seconds(AnimationTimings.GetSeconds(_finishDelayBlockAnimation));
        }
        else
        {
            SaveLosing = _savedLosing?.Invoke() ?? false;
            StartUncompressedAnimation(_blocksCompressingDuration * 3f);
            yield return Wait.Seconds(AnimationTimings.GetSeconds(SaveLosing ? _finishSavewLoseDelay : _finishLoseDelayBlockAnimation));
            // A block at the bottom has nothing below to close up from: it settles slowly instead.
            var m = inLimit ? 0.5f : 3f;
            StartCompressedAnimation(_blocksCompressingDuration * m, inLimit ? _compressAnimationEase : _animationEase);
            yield return Wait.Seconds(_blocksCompressingDuration * m);
        }
        if (inLimit)
        {
            if (SaveLosing) SaveBlocksAnimation();
            else FinishProgressiveAnimation();
            yield return Wait.Seconds(_blocksCompressingDuration);
        }
        if (scroller != null)
        {
            scroller.RemovePlayer();
            yield return SetUncompressedBlocksState(false);
        }
        yield return null;
        context.ScrollEvents.RaiseFinishingAnimationFinished();
    }

    /// <summary>The own block's start presentation, when it is shown.</summary>
    public void StartBlockAnimation() => AnimationOfBlock?.ToggleState(true);

    /// <summary>The own block's finish presentation, when it is shown.</summary>
    public void FinishBlockAnimation() => FinishBlockAnimation(AnimationOfBlock);

    private static void FinishBlockAnimation(AnimationOfBlock? animation) => animation?.ToggleState(false);

    public void StartProgressiveAnimation() =>
        _slotsScrollController?.StartProgressiveAnimation(true, _blocksCompressingDuration, (_animationEase, _animationMiniEase), overShoot);

    public void FinishProgressiveAnimation() =>
        _slotsScrollController?.StartProgressiveAnimation(false, _blocksCompressingDuration, (_animationEase, _animationMiniEase), overShoot);

    public void SaveBlocksAnimation() =>
        _slotsScrollController?.StartSaveBlocksAnimation(_blocksCompressingDuration * 0.5f, (_animationEase, _animationMiniEase), overShoot);

    public void StartUncompressedAnimation(float duration) =>
        _slotsScrollController?.StartCompressedAnimation(false, duration, _animationEase, overShoot, _compressedAnimationOffsetMult);

    public void StartCompressedAnimation(float duration, Ease ease) =>
        _slotsScrollController?.StartCompressedAnimation(true, duration, ease, overShoot, _compressedAnimationOffsetMult);

    public Routine? SetCompressedBlocksState() => _slotsScrollController?.SetProgressionBlocksStateNew(true, true);

    public Routine? SetUncompressedBlocksState(bool withRequest) => _slotsScrollController?.SetProgressionBlocksStateNew(false, withRequest);

    /// <summary>Queues a move of another player's block to its game's new place; a game already queued keeps its place.</summary>
    public void PlayReplaceAnimation(GameData? gameData)
    {
        if (gameData == null || _animationQueue.Any(g => string.Equals(g.address, gameData.address, StringComparison.Ordinal))) return;
        _animationQueue.Enqueue(gameData);
        if (!ReplaceQueuePlaying) _queueRoutine = StartRoutine(PlayReplaceQueue());
    }

    /// <summary>Queues a move and tells the bus about it.</summary>
    public void QueueReplace(GameData? gameData)
    {
        if (gameData == null) return;
        PlayReplaceAnimation(gameData);
        _context?.ScrollEvents.RaiseQueueReplaceRequested(gameData);
    }

    /// <summary>Moves still waiting in the queue.</summary>
    public int QueuedReplaces => _animationQueue.Count;

    public bool ReplaceQueuePlaying { get; private set; }

    private IEnumerator PlayReplaceQueue()
    {
        ReplaceQueuePlaying = true;
        while (_animationQueue.Count > 0 && _slotsScrollController is { } scroller)
            yield return scroller.MoveBlock(_animationQueue.Dequeue());
        ReplaceQueuePlaying = false;
    }

    // A scroll moved the stack: the queued moves no longer fit what is shown (the scroller stops the running one).
    private void ClearReplaceQueue()
    {
        _animationQueue.Clear();
        if (_queueRoutine != null) StopRoutine(_queueRoutine);
        _queueRoutine = null;
        ReplaceQueuePlaying = false;
    }

    /// <summary>The next starting sequence plays as the first one again (the view returns from spectating).</summary>
    public void ResetFirstAnimation()
    {
        _isFirstAnimation = true;
        _context?.ScrollEvents.RaiseResetFirstAnimationRequested();
    }

    private void SetInAnimation(BlockSessionContext context, bool value)
    {
        InAnimation = value;
        context.ScrollEvents.RaiseAnimationStateChanged(value);
    }
}
