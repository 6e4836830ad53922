using System.Collections;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Routines;

namespace Client.BlockStack.Sequence;

/// <summary>
/// The view's block stack controller. Until the own block's presentation exists, its start sequence shows the
/// fetched live list, puts the own game in it, binds the window around it and spins to it; the finish sequence is a
/// short pause. Both raise the bus events the session core waits for.
/// </summary>
public sealed class BlocksController : Component, IBlocksController
{
    private BlockSessionContext? _context;
    private bool _firstSequence = true;
    private readonly Queue<GameData> _replaceQueue = new();
    private Routine? _replaceRoutine;

    public SlotsScrollController? _slotsScrollController;
    public float StartingSeconds { get; set; } = 0.6f;
    public float FinishingSeconds { get; set; } = 0.5f;

    /// <summary>The start or finish sequence runs: input and block visuals hold back.</summary>
    public bool InAnimation { get; private set; }

    public ISlotsScrollController? ScrollController => _slotsScrollController;

    public SlotsScrollController? Scroller => _slotsScrollController;

    protected override void Start()
    {
        if (_slotsScrollController is { } scroller)
            Subscribe<Action>(ClearReplaceQueue, h => scroller.OnPanelsRepositioned += h, h => scroller.OnPanelsRepositioned -= h);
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
        StartRoutine(StartingSequence(context));
    }

    private IEnumerator StartingSequence(BlockSessionContext context)
    {
        var scroller = _slotsScrollController;
        if (context.Mode == GameSessionController.GameMode.Spectator)
        {
            context.ScrollEvents.RaiseStartingAnimationFinished();
            yield break;
        }
        context.FirstAnimationDone = false;
        SetInAnimation(context, true);
        context.ScrollEvents.RaiseStartingAnimationStarted();
        if (scroller != null)
        {
            // The first fetch may not have been asked for yet when the scene starts.
            if (_firstSequence && !scroller.InPlayersGettingRequest && scroller.Players.Count == 0) scroller.UpdatePlayersList();
            yield return Wait.While(() => scroller.InPlayersGettingRequest);
            scroller.SetPlayersList();
            scroller.AddPlayer();
            scroller.ReinitBlocks(scroller.PlayerPosition, true, true);
        }
        yield return Wait.Seconds(AnimationTimings.GetSeconds(StartingSeconds));
        _firstSequence = false;
        context.FirstAnimationDone = true;
        SetInAnimation(context, false);
        if (scroller != null) yield return scroller.SpinToPlayer(-1);
        context.ScrollEvents.RaiseStartingAnimationFinished();
    }

    /// <summary>Queues a move of another player's block to its game's new place; a game already queued keeps its place.</summary>
    public void PlayReplaceAnimation(GameData? gameData)
    {
        if (gameData == null || _replaceQueue.Any(g => string.Equals(g.address, gameData.address, StringComparison.Ordinal))) return;
        _replaceQueue.Enqueue(gameData);
        if (!ReplaceQueuePlaying) _replaceRoutine = StartRoutine(PlayReplaceQueue());
    }

    /// <summary>Moves still waiting in the queue.</summary>
    public int QueuedReplaces => _replaceQueue.Count;

    public bool ReplaceQueuePlaying { get; private set; }

    private IEnumerator PlayReplaceQueue()
    {
        ReplaceQueuePlaying = true;
        while (_replaceQueue.Count > 0 && _slotsScrollController is { } scroller)
            yield return scroller.MoveBlock(_replaceQueue.Dequeue());
        ReplaceQueuePlaying = false;
    }

    // A scroll moved the stack: the queued moves no longer fit what is shown (the scroller stops the running one).
    private void ClearReplaceQueue()
    {
        _replaceQueue.Clear();
        if (_replaceRoutine != null) StopRoutine(_replaceRoutine);
        _replaceRoutine = null;
        ReplaceQueuePlaying = false;
    }

    /// <summary>The next starting sequence plays as the first one again (the view returns from spectating).</summary>
    public void ResetFirstAnimation()
    {
        _firstSequence = true;
        _context?.ScrollEvents.RaiseResetFirstAnimationRequested();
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
        yield return Wait.Seconds(AnimationTimings.GetSeconds(FinishingSeconds));
        SetInAnimation(context, false);
        context.ScrollEvents.RaiseFinishingAnimationFinished();
    }

    private void SetInAnimation(BlockSessionContext context, bool value)
    {
        InAnimation = value;
        context.ScrollEvents.RaiseAnimationStateChanged(value);
    }
}
