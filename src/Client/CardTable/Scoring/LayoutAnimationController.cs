/*
 * Drives the replay of a played layout's calculation log and keeps the state its step
 * presentations share. PlayScoringAnimation resets the ledger, indexes the cards, shows the first
 * selection and a possible ban, then runs AnimateActions and stores the results. For each step
 * AnimateActions queues the running-score changes, awaits Present, drains the queue, records the
 * step, destroys a used-up zibbet and updates the selection. The card dictionaries, the change
 * queue and the cached best combination belong to one replay at a time, so a second must not start
 * while IsAnimating is true.
 */
using Client.BlockStack;
using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.GamePanels.Coins;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.TableView;

namespace Client.CardTable.Scoring;

/// <summary>
/// The scoring animation of one game view: replays a played layout's calculation log step by step on the layout,
/// hand and zibbet rows while the running score (see <see cref="ScoringLedger"/>) climbs on the own block, and
/// hands each step's intermediate score and multiplier formula to the view's receipt storage.
/// </summary>
public sealed partial class LayoutAnimationController : Component
{
    public IComboDisplay? _comboUIHandler;
    public BlockSessionContext? _sessionContext;
    public CardsSlotsController? _zibbetsSlotsController;
    public CardsSlotsController? _layoutSlotsController;
    public CardsSlotsController? _handSlotsController;
    public CardsSlotsController? _tempCardsHolder;
    public Transform? _destroySpawnPos;
    public ShellParticlesEmitter? _coinsSpawner;
    /// <summary>
    /// Layout and hand cards are each held twice: by ID for lookups from log records, and as a list
    /// that keeps row order. Both must change together, as DestroyStepCards does.
    /// </summary>
    private Dictionary<string, PlayingCard> _layoutCardsDict = new();
    private List<PlayingCard> _layoutCards = new();
    private Dictionary<string, PlayingCard> _handCardsDict = new();
    private List<PlayingCard> _handCards = new();
    private Dictionary<string, ZibbetCard> _zibbets = new();
    /// <summary>
    /// The caller's dictionary itself, not a copy, so a change made to it during the replay is
    /// visible to the caller.
    /// </summary>
    private Dictionary<Combination, float> _previousPermMults = new();
    private bool _isAnimating;
    private readonly ScoringLedger _ledger = new();
    // The running-score changes of the step being shown, taken one per pop; what a presentation leaves is applied
    // after it, so the shown score is always the log's fold.
    private readonly Queue<RunningChange> _stepChanges = new();
    /// <summary>
    /// Valid for one step only: AnimateActions clears it before asking the rules, and StepBest
    /// fills it on first use.
    /// </summary>
    private Combination? _stepBest;

    public LayoutAnimationController() => _ledger.ShownScorePushed = PushShownScore;

    /// <summary>The shown score after every change of the running score, after the own block's score column took it.</summary>
    public event Action<ulong>? OnShownScore;

    /// <summary>
    /// The event is raised even when there is no game view or own block to update.
    /// </summary>
    private void PushShownScore(ulong score)
    {
        GameView.Of(_sessionContext)?.PlayerBlock?.UpdateScore(score);
        OnShownScore?.Invoke(score);
    }

    /// <summary>Raised as each log step's presentation starts, with its index and type.</summary>
    public event Action<int, AnimationActionType>? OnStepStarted;

    /// <summary>The best combination of card records without zibbets; the backend's by default.</summary>
    public Func<IReadOnlyList<Card>, Combination> BestCombination { get; set; } = cards => ZibbetGame.GetBestCombo(cards, null).combination;

    /// <summary>Cues of the sound player, when the scene has one.</summary>
    public IScoringSounds? Sounds { get; set; }

    public float TempScore => _ledger.TempScore;
    public float TempMult => _ledger.TempMult;
    public bool IsAnimating => _isAnimating;
    public ulong ShownScore => _ledger.ShownScore;
    public IReadOnlyList<int> IntermediateScores => _ledger.IntermediateScores;
    public IReadOnlyList<MultFormulaInfo> MultFormulas => _ledger.MultFormulas;
    public IReadOnlyList<float> ComboMultipliers => _ledger.ComboMultipliers;

    private static float BaseDelay => AnimationTimings.BaseActionDelay;
    private static float HalfDelay => AnimationTimings.BaseDelayHalved;
    private static float BetweenCards => AnimationTimings.BetweenCardsDelay;
    /// <summary>
    /// The full time a dissolve or creation effect is given before its card is moved on or pooled.
    /// </summary>
    private static float DestructionWait => AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay;

    /// <summary>
    /// Tied to the component's lifetime: destroying it cancels the wait and with it the
    /// presentation that awaits it.
    /// </summary>
    private Task Wait(float seconds) => FrameTask.DelaySeconds(seconds, DestroyCancellationToken);

    public async Task PlayScoringAnimation(PlayingCard[]? layoutCards, PlayingCard[] handCards, IReadOnlyList<CalculatedBlockLogItem> animationActions,
        Dictionary<Combination, float> previousPermMults)
    {
        // The reset comes before the exit for an empty layout, so that such a call still clears
        // the ledger. That exit leaves the stored receipt data untouched.
        _ledger.Reset();
        _previousPermMults = previousPermMults;
        // The own block's row, when there is one, replaces the assigned zibbet row for this
        // replay.
        if (GameView.Of(_sessionContext)?.PlayerBlock is { } block) _zibbetsSlotsController = block.SlotsController;
        if (layoutCards is not { Length: > 0 }) return;
        _isAnimating = true;
        _layoutCards = layoutCards.ToList();
        _layoutCardsDict = Keyed(_layoutCards);
        _handCards = handCards.ToList();
        _handCardsDict = Keyed(_handCards);
        // The first step's scored cards are selected before anything is scored. This needs
        // _layoutCards to be filled already, since AnimateSelection walks that list.
        if (animationActions.Count > 0) await AnimateSelection(animationActions[0].scoredCardsAfter);
        await Wait(BaseDelay);
        _comboUIHandler?.ShowScoringLog();
        // The best combination without zibbets is computed only when a ban applies: it asks the engine.
        if (_sessionContext?.MultiplayerEventsVisual is IBestCombinationBan ban
            && ban.BanBestCombination(() => BestCombination(_layoutCards.Select(c => c.Card).ToList())) is { } banShown)
        {
            // The ban runs to its end before the first step, so its display doesn't overlap the
            // scoring pops.
            var routine = StartRoutine(banShown);
            await FrameTask.WaitWhile(() => routine.IsRunning, DestroyCancellationToken);
        }
        if (animationActions.Count > 0)
        {
            // Rebuilt for every replay from the cards now on the row, so zibbets that have left it
            // since the last one can't be found.
            _zibbets = new();
            foreach (var card in _zibbetsSlotsController?.GetCards().OfType<ZibbetCard>() ?? []) _zibbets[card.ID] = card;
            Sounds?.ResetZibbetCounter();
            await AnimateActions(animationActions);
        }
        if (_sessionContext?.PlayerInfoStorage is { } storage)
        {
            storage.LastIntermediateScores = _ledger.IntermediateScores;
            storage.LastMultFormulas = _ledger.MultFormulas;
            storage.LastComboMultipliers = _ledger.ComboMultipliers;
        }
        _isAnimating = false;
    }

    /// <summary>
    /// With a repeated ID the last card wins; the indexer overwrites where Add would throw.
    /// </summary>
    private static Dictionary<string, PlayingCard> Keyed(IEnumerable<PlayingCard> cards)
    {
        var map = new Dictionary<string, PlayingCard>();
        foreach (var card in cards) map[card.ID] = card;
        return map;
    }

    /// <summary>
    /// Steps run strictly in log order, because each one works on the cards, multipliers and score
    /// left by those before it.
    /// </summary>
    public async Task AnimateActions(IReadOnlyList<CalculatedBlockLogItem> animationActions)
    {
        for (var i = 0; i < animationActions.Count; i++)
        {
            var step = animationActions[i];
            OnStepStarted?.Invoke(i, step.action);
            // A skipped step keeps this 0 and is still recorded below, so the ledger is called
            // once for every log index.
            var comboMultiplier = 0f;
            if (ScoringStepRules.MissingInput(step) is { } missing)
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[LayoutAnimationController] Step {0} ({1}) skipped: {2}", i, step.action, missing));
            else
            {
                // Both leftovers of the previous step must go before the rules run, or this step
                // would reuse the old combination.
                _stepBest = null;
                _stepChanges.Clear();
                comboMultiplier = ScoringStepRules.ComboMultiplier(step, _previousPermMults, StepBest);
                // The changes are enumerated in full before Present runs, because a
                // permanent-multiplier step passes the same dictionary to ChangePermMult while it
                // is shown. The rules thus work with the multipliers from before the step.
                foreach (var change in ScoringStepRules.Changes(step, _previousPermMults, StepBest)) _stepChanges.Enqueue(change);
                await Present(step);
                while (_stepChanges.Count > 0) NextChange();
            }
            // Recording waits until the queue is empty, so it sees the score with all of this
            // step's changes applied. If five changes were queued and the presentation took three,
            // the loop above has applied the other two.
            _ledger.Record(animationActions, i, comboMultiplier);
            // Only the first zibbet is considered, and never for ScorePermZibbet. A step skipped
            // for missing input still reaches this, so its consumable zibbet goes too.
            if (step.action != AnimationActionType.ScorePermZibbet && step.zibbets is { Count: > 0 } zibbets && zibbets[0].consumable != 0
                && FirstZibbetCard(step) is { } consumable)
            {
                await AnimateDestroyZibbet(consumable);
                await Wait(HalfDelay);
            }
            await AnimateSelection(step.scoredCardsAfter);
        }
    }

    /// <summary>Applies the step's next change of the running score.</summary>
    private void NextChange()
    {
        // An empty queue is no error: a presentation may pop more often than there are changes,
        // and the extra calls do nothing.
        if (_stepChanges.TryDequeue(out var change)) _ledger.Apply(change);
    }

    /// <summary>The best combination of a step's cards, asked once per step.</summary>
    private Combination StepBest(IReadOnlyList<Card> cards) => _stepBest ??= BestCombination(cards);

    /// <summary>
    /// Related actions share a method and pass the operation along. An action without an arm falls
    /// to AnimateUnknown, so a new type still has its score changes applied.
    /// </summary>
    private Task Present(CalculatedBlockLogItem step) => step.action switch
    {
        AnimationActionType.AddCardScore => AnimateCardScoreOperation(step, OperationType.Add),
        AnimationActionType.MultCardScore => AnimateCardScoreOperation(step, OperationType.Multiply),
        AnimationActionType.SubCardScore => AnimateCardScoreOperation(step, OperationType.Subtract),
        AnimationActionType.DivCardScore => AnimateCardScoreOperation(step, OperationType.Divide),
        AnimationActionType.ChangeSuit => AnimateChangeSuit(step),
        AnimationActionType.ChangeRank => AnimateChangeRank(step),
        AnimationActionType.ChangeEntropyEffect or AnimationActionType.ApplyOverrideEffect or AnimationActionType.Convert => AnimateChangeCard(step),
        AnimationActionType.AddTempMult or AnimationActionType.MultTempMult or AnimationActionType.DivScore =>
            AnimateTempMultOperation(step, ScoringStepRules.TempMultOperation(step.action)),
        AnimationActionType.Destroy => AnimateDestroy(step),
        AnimationActionType.ChangePermMult => AnimateChangePermMult(step),
        AnimationActionType.AddScore => AnimateAddScore(step),
        AnimationActionType.AddReward => AnimateRewardOperation(step, OperationType.Add),
        AnimationActionType.MultReward or AnimationActionType.DoubleReward => AnimateRewardOperation(step, OperationType.Multiply),
        AnimationActionType.ScorePermZibbet => AnimateScorePermZibbet(step),
        AnimationActionType.DestroyAndAddReward => AnimateDestroyAndAddReward(step),
        AnimationActionType.Create => AnimateCreateCards(step),
        AnimationActionType.Attack => AnimateAttack(step),
        AnimationActionType.AddScoreForEachCard => AnimateAddScoreForEachCard(step),
        _ => AnimateUnknown(step),
    };

    /// <summary>
    /// Brings the layout's selection in line with the given records, touching only cards whose
    /// state differs. A null list counts as empty and deselects every living card.
    /// </summary>
    public async Task AnimateSelection(List<Card>? cards)
    {
        var ids = (cards ?? []).Select(c => c.uniqueId).ToHashSet();
        var changed = false;
        foreach (var card in _layoutCards)
        {
            if (!card.IsAlive) continue;
            var wanted = ids.Contains(card.ID);
            if (wanted == card.Selected) continue;
            if (wanted) card.Select();
            else card.Deselect();
            changed = true;
            await Wait(BetweenCards);
        }
        // The closing wait is skipped when nothing changed, so steps that keep the selection
        // follow each other without a pause.
        if (changed) await Wait(BaseDelay);
    }

    /// <summary>The first zibbet's card on the own row; a step whose zibbet is not there shows no zibbet pop.</summary>
    private ZibbetCard? FirstZibbetCard(CalculatedBlockLogItem step)
    {
        if (step.zibbets is not { Count: > 0 } zibbets) return null;
        // A pooled or destroyed card can still be in the dictionary, hence the alive test; callers
        // must accept null.
        if (_zibbets.TryGetValue(zibbets[0].uniqueId ?? "", out var card) && card.IsAlive) return card;
        Log.Warning($"[LayoutAnimationController] Zibbet '{zibbets[0].uniqueId}' of a {step.action} step is not on the own row");
        return null;
    }

    /// <summary>The layout's card of a record, else the hand's; a record on neither row is said and skipped.</summary>
    private PlayingCard? Lookup(Card record, bool quiet = false)
    {
        var id = record.uniqueId ?? "";
        // The layout is searched first, so it wins if both rows hold the ID. A card found but no
        // longer alive gives null without the warning below.
        if (_layoutCardsDict.TryGetValue(id, out var card) || _handCardsDict.TryGetValue(id, out card)) return card.IsAlive ? card : null;
        if (!quiet) Log.Warning($"[LayoutAnimationController] Card '{id}' of a step is not on the table");
        return null;
    }

    public void AnimateZibbet(ZibbetCard? card)
    {
        if (card is null || !card.IsAlive) return;
        Log.Info(card.SceneObject.ActiveSelf ? "True" : "False");
        if (card.AnimationVisuals is null) return;
        card.AnimationVisuals.TriggerScoreAnimation();
        Sounds?.PlayZibbetShakeSound();
    }

    /// <summary>
    /// Accepts null so that callers can pass a failed lookup straight in.
    /// </summary>
    public static void AnimateCard(PlayingCard? card) => card?.AnimationVisuals?.TriggerScoreAnimation();

    /// <summary>
    /// Only shows the card's value; the running score moves through the NextChange call that the
    /// callers make right after it.
    /// </summary>
    public void ScoreCard(PlayingCard? card, bool scoringPermZibbet)
    {
        if (card is null) return;
        AnimateCard(card);
        if (Sounds != null)
        {
            Log.Info("ScoreCard called - Playing count sound");
            Sounds.PlayCardCountSound();
        }
        // The number comes from the record bound to the card, not from the log step, so earlier
        // steps must have re-bound changed cards with Init.
        if (scoringPermZibbet) _comboUIHandler?.SpawnAddComboValueLabel(card.Card.face_value, ComboValueType.Score, card.GetScoreSpawnPos());
        else _comboUIHandler?.SpawnAddValueLabel(card.Card.face_value, ComboValueType.Score, card.GetScoreSpawnPos());
    }
}
