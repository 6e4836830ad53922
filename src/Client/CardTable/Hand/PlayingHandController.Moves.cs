/*
 * Runs the hand's moves: play, discard, trash and selection by id. PlayHand and DiscardHand only
 * check whether a move may start, launch its awaitable version and answer at once; a later failure
 * reaches the view through ObservedAsync. The awaitable versions sort the selection, ask
 * ZibbetGame in an own game and then hand over to an animation method. Both moves work on
 * _selectedCards, which stays filled until the animation has copied and cleared it.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.Session.Game;
using Client.Session.Journal;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Tasks;
using Client.TableView;

namespace Client.CardTable.Hand;

/// <summary>Play, discard, the attack trash and the replay's selection.</summary>
public sealed partial class PlayingHandController
{
    /// <summary>
    /// Set when PlayHandAwaitable starts and dropped once hand-played is raised.
    /// </summary>
    private bool _playInFlight;

    private static float BaseDelaySeconds => AnimationTimings.GetSeconds(AnimationTimings.BaseActionDelay);

    /// <summary>True while a play task waits for the backend (until hand-played, or its failure).</summary>
    public bool PlayInFlight => _playInFlight;

    /// <summary>
    /// Success means that the play was started, not that it went through. The refusals come before
    /// any state changes, and forcePlay lifts only the one for an empty selection.
    /// </summary>
    internal Task<GameActionResult> PlayHand(CalculatedBlock? calculatedBlock, Dictionary<Combination, float>? previousPermMults, bool forcePlay)
    {
        if (_selectedCards.Count == 0 && !forcePlay)
            return Task.FromResult(new GameActionResult(false, "No cards selected", GameActionResults.NoCardsSelected));
        if (_playInFlight || GameStateManager.Instance?.IsInState(GameState.PlayingHand, SessionContext) == true)
            return Task.FromResult(new GameActionResult(false, PlayingScoringAnimationMessage, GameActionResults.PlayingScoringAnimation));
        // The awaitable runs synchronously up to its first pending await, so in an own game
        // _playInFlight is already set when the backend is asked. The token is None, so a play
        // started here cannot be cancelled.
        ObservedAsync(PlayHandAwaitable(calculatedBlock, previousPermMults, forcePlay, CancellationToken.None), "PlayHand").Forget("[PlayingHandController] ObservedAsync");
        return Task.FromResult(new GameActionResult(true, "Hand played", GameActionResults.Success));
    }

    /// <summary>The next player in the stack, whose block lies just above the own one; none when that block is not shown.</summary>
    private AttackRecipient? AttackRecipient() => GameView.Of(SessionContext)?.ScrollController is { } stack
        ? stack.GetBlockByIndex(stack.PlayerPosition + 1)?.ToAttackRecipient()
        : null;

    /// <summary>
    /// In an own game the backend's block and the multipliers read here replace both arguments;
    /// otherwise the arguments are used, with empty objects for null. Errors are logged and
    /// rethrown, so the caller has to observe the task.
    /// </summary>
    public async Task PlayHandAwaitable(CalculatedBlock? calculatedBlock, Dictionary<Combination, float>? previousPermMults, bool forcePlay,
        CancellationToken cancellationToken)
    {
        _ = forcePlay;
        var handPlayedRaised = false;
        _playInFlight = true;
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            RemoveSelectListener(HandCards);
            SortLeftToRight();
            // Taken after the sort, so the backend and the hand-played event get the cards from
            // left to right.
            var playedHand = _selectedCards.Select(c => c.Card).ToArray();
            if (OwnGame)
            {
                // Has to be read before PlayLayout, because the animation needs the multipliers
                // from before this play.
                previousPermMults = ZibbetGame.GetPermanentCombos();
                var result = await ZibbetGame.PlayLayout(playedHand, AttackRecipient());
                calculatedBlock = result.calculatedBlock;
            }
            calculatedBlock ??= new CalculatedBlock();
            previousPermMults ??= new Dictionary<Combination, float>();
            SessionContext?.LocalGameEvents.RaiseHandPlayed(playedHand, OwnGame);
            handPlayedRaised = true;
            // From here the view's playing-hand state refuses a second play; a discard is accepted again.
            _playInFlight = false;
            cancellationToken.ThrowIfCancellationRequested();
            SessionContext?.LocalGameEvents.RaiseBlockFinalized(calculatedBlock, OwnGame);
            // The block names its cards by id, so they are matched back to the table's card
            // objects. Filtering the selection keeps its order: with a, b, c selected and c, a
            // scored, the list is a, c.
            var scoredIds = (calculatedBlock.scoredCards ?? []).Select(c => c.uniqueId).ToHashSet();
            var scored = _selectedCards.Where(c => scoredIds.Contains(c.ID)).ToList();
            await PlayHandAnimationCore(scored, calculatedBlock.calculationLog ?? [], previousPermMults);
            cancellationToken.ThrowIfCancellationRequested();
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] Play hand was cancelled");
            throw;
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            RestoreTable();
            // Only a play the view saw start may end it: an earlier failure must not move the view on to the result.
            if (handPlayedRaised) SessionContext?.LocalGameEvents.RaiseHandAnimationFinished(OwnGame);
            throw;
        }
        finally
        {
            // Matters for exits before hand-played, which would otherwise leave the flag set and
            // refuse later plays and discards.
            _playInFlight = false;
        }
    }

    /// <summary>The presentation part of a play; hand-animation-finished is its last step and the play's only one.</summary>
    public Task PlayHandAnimationAwaitable(List<PlayingCard> scoredCards, List<CalculatedBlockLogItem> animationActions,
        Dictionary<Combination, float> previousPermMults) => PlayHandAnimationCore(scoredCards, animationActions, previousPermMults);

    /// <summary>
    /// Takes the played cards from the hand to the playing area, runs the scoring, then sends them
    /// and afterwards the rest of the hand to the trash. The transfers get no cancellation, so the
    /// sequence is not cut short halfway by the caller's token.
    /// </summary>
    private async Task PlayHandAnimationCore(List<PlayingCard> scoredCards, List<CalculatedBlockLogItem> animationActions,
        Dictionary<Combination, float> previousPermMults)
    {
        SessionContext?.LocalGameEvents.RaiseHandAnimationStarted(OwnGame);
        SwitchSelectableState(false, false);
        // Copied before the clear, because the transfer and the scoring still need these cards.
        var played = _selectedCards.ToList();
        _selectedCards.Clear();
        var states = RememberAndDisable(played.Concat(HandCards));
        foreach (var card in played) card.Deselect();
        await TransferCardsFromToAsync(_handController!, _currentlyPlayingHand!, played, CancellationToken.None);
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        Log.Info("Scored cards: [" + string.Join(", ", scoredCards.Select(c => c.ID)) + "]");
        _fadePlanes?.AnimateTopContrast(0f);
        Log.Info("Playing scoring animation");
        // Without a controller only the scoring is left out; the transfers still run and the
        // finished event is still raised.
        if (layoutAnimationController != null)
            await layoutAnimationController.PlayScoringAnimation(played.ToArray(), HandCards.ToArray(), animationActions, previousPermMults);
        Log.Info("Scoring animation finished");
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        await TransferCardsFromToAsync(_currentlyPlayingHand!, _trashHand!, null, CancellationToken.None);
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        await TransferCardsFromToAsync(_handController!, _trashHand!, null, CancellationToken.None);
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        Restore(states);
        DestroyTrashCards();
        CalculateEstimatedLayout();
        // Raised after the trash is emptied and the estimate recalculated, so listeners find the
        // table settled.
        SessionContext?.LocalGameEvents.RaiseHandAnimationFinished(OwnGame);
    }

    /// <summary>
    /// Answers only whether the discard started, as PlayHand does. In an own game newCards is
    /// replaced by what the backend deals.
    /// </summary>
    internal Task<GameActionResult> DiscardHand(List<Card>? newCards, CancellationToken cancellationToken)
    {
        if (_selectedCards.Count == 0)
            return Task.FromResult(new GameActionResult(false, "No cards selected", GameActionResults.NoCardsSelected));
        // While a play waits for the backend its cards are still the selection: discarding them would lose the play.
        if (_playInFlight)
            return Task.FromResult(new GameActionResult(false, PlayingScoringAnimationMessage, GameActionResults.PlayingScoringAnimation));
        ObservedAsync(DiscardHandAwaitable(newCards, cancellationToken), "DiscardHand").Forget("[PlayingHandController] ObservedAsync");
        return Task.FromResult(new GameActionResult(true, "Discarded cards", GameActionResults.Success));
    }

    public async Task DiscardHandAwaitable(List<Card>? newCards, CancellationToken cancellationToken)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            RemoveSelectListener(_selectedCards);
            SortLeftToRight();
            if (OwnGame)
            {
                var answered = await ZibbetGame.DiscardHand(_selectedCards.Select(c => c.Card).ToList());
                LocalGameStateController.Instance?.SaveDiscards();
                // The answer is read as a whole hand, so cards already held are filtered out by
                // id. Holding a, b, c and getting b, c, d leaves only d to deal.
                var held = HandCards.Select(c => c.ID).ToHashSet();
                newCards = (answered.hand ?? []).Where(c => !held.Contains(c.uniqueId ?? "")).ToList();
            }
            await DiscardHandAnimationAwaitable(newCards ?? []);
            cancellationToken.ThrowIfCancellationRequested();
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] Discard hand was canceled");
            throw;
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            RestoreTable();
            throw;
        }
    }

    /// <summary>
    /// Trashes the selection, deals newCards and makes the hand selectable again. The trash is
    /// emptied before the refill starts.
    /// </summary>
    public async Task DiscardHandAnimationAwaitable(List<Card> newCards)
    {
        SwitchSelectableState(false, false);
        var discarded = _selectedCards.ToList();
        _selectedCards.Clear();
        // Runs with the selection already empty, so the estimate no longer counts the discarded
        // cards.
        CalculateEstimatedLayout();
        await TransferCardsFromToAsync(_handController!, _trashHand!, discarded, CancellationToken.None);
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        DestroyTrashCards();
        await SmoothRefillCardsAwaitable(newCards, CancellationToken.None);
        await FrameTask.DelaySeconds(BaseDelaySeconds);
        SwitchSelectableState(true, false);
        RaiseDiscardDealt(newCards);
        // With no cards dealt and none left in hand there is nothing to select, so the play is
        // forced with an empty selection.
        if (newCards.Count == 0 && _handController!.CardsCount == 0) PlayHand(null, null, true).Forget("[PlayingHandController] PlayHand");
    }

    /// <summary>
    /// Sends the given cards to the trash without dealing new ones. Cancellation passes through
    /// without being logged.
    /// </summary>
    public async Task CardsGoToTrashAsync(List<PlayingCard> cards)
    {
        try
        {
            foreach (var card in cards.Where(c => c.Selected)) card.Deselect();
            _selectedCards.Clear();
            RemoveSelectListener(cards);
            await TransferCardsFromToAsync(_handController!, _trashHand!, cards, CancellationToken.None);
            await FrameTask.DelaySeconds(BaseDelaySeconds);
            DestroyTrashCards();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            throw;
        }
    }

    /// <summary>
    /// Selects in the order of the hand, not of idsToSelect; ids that are not in the hand are
    /// ignored. Cancelling stops between cards and leaves those already selected as they are.
    /// </summary>
    public async Task ManualSelect(IReadOnlyCollection<string> idsToSelect, bool randomTimings, CancellationToken cancellationToken)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            foreach (var card in HandCards)
            {
                cancellationToken.ThrowIfCancellationRequested();
                if (!idsToSelect.Contains(card.ID)) continue;
                card.Select();
                // The random value lies from 0.5 up to, but not including, 1.5 before GetSeconds
                // converts it; a draw of 0.25 gives 0.75.
                var wait = randomTimings ? 0.5f + (float)Random.Shared.NextDouble() : AnimationTimings.BetweenCardsDelay;
                await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(wait), cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] ManualSelect was cancelled");
            throw;
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            throw;
        }
    }

    /// <summary>
    /// Starts a play even with nothing selected; the checks for a play already running still apply.
    /// </summary>
    public void TestForcePlay() => PlayHand(null, null, true).Forget("[PlayingHandController] PlayHand");

    /// <summary>Orders the selection as the player sees it, left to right along the hand row.</summary>
    private void SortLeftToRight()
    {
        // Compares X in the row's own space, so the order holds however the row is turned or
        // placed in the world.
        var row = _handController!.Transform;
        var ordered = _selectedCards.OrderBy(c => row.InverseTransformPoint(c.Transform.Position).X).ToList();
        // Refilled in place, so the list object itself stays the same.
        _selectedCards.Clear();
        _selectedCards.AddRange(ordered);
    }

    /// <summary>After a failed move: every hand card listens again and is selectable unless disabled.</summary>
    private void RestoreTable()
    {
        var cards = HandCards;
        // Removed before being added, so a card that still listens does not end up with the
        // listener twice.
        RemoveSelectListener(cards);
        AddSelectListener(cards);
        foreach (var card in cards)
        {
            if (card.Interactable != null) card.Interactable.Enabled = true;
            if (card.Draggable3DObject != null) card.Draggable3DObject.Enabled = _handController!.AllowDrag;
        }
        SwitchSelectableState(true, false);
    }

    /// <summary>A move whose start already answered success tells its failure to the view.</summary>
    private async Task ObservedAsync(Task move, string operation)
    {
        // Ends a cancelled move silently and turns other failures into an event. Neither is
        // rethrown, because the caller has long had its answer and the awaitable has already
        // logged the error.
        try
        {
            await move;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            SessionContext?.LocalGameEvents.RaiseHandActionFailed(operation, e.Message);
        }
    }
}
