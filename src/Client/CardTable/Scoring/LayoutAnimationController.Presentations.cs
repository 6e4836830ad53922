/*
 * Shows calculation-log steps as card pops, value labels, sounds and timed waits on the table's
 * rows. AnimateActions first queues the step's running-score changes, then awaits the method that
 * Present picks. Methods that score call NextChange beside a pop, and AnimateActions applies
 * whatever they leave in the queue. Cards are found through the shared layout, hand and zibbet
 * dictionaries, so the destroy methods must also drop their entries there. Waits go through Wait,
 * which carries the component's destroy token, so steps have to be awaited one after another.
 */
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.GamePanels.Multiplayer;
using Runtime.Logging;
using Runtime.Tasks;
using Runtime.Tweens;
using Client.TableView;

namespace Client.CardTable.Scoring;

/// <summary>One presentation per kind of log step; each applies its step's running-state change between its pops.</summary>
public sealed partial class LayoutAnimationController
{
    private void CountCue() => Sounds?.PlayZibbetCountSound();

    /// <summary>
    /// A missing zibbet card falls back to this component's own position, so labels and coins still
    /// have somewhere to start.
    /// </summary>
    private Vector3 ZibbetPosition(ZibbetCard? card) => card?.Transform.Position ?? Transform.Position;

    /// <summary>The card records already carry their new values: the operation changes nothing shown.</summary>
    public async Task AnimateCardScoreOperation(CalculatedBlockLogItem action, OperationType operation)
    {
        var zibbet = FirstZibbetCard(action);
        // A null and an empty card list both end here with one zibbet pop. With three cards the
        // loop below makes two half waits per card and one more at the end, seven in all.
        if (action.cards is not { Count: > 0 } cards)
        {
            AnimateZibbet(zibbet);
            CountCue();
            await Wait(BaseDelay);
            return;
        }
        foreach (var record in cards)
        {
            AnimateZibbet(zibbet);
            await Wait(HalfDelay);
            // A record that Lookup can't find only loses its own pop; the cue and the second wait
            // still run, so the rhythm stays one beat per record.
            if (Lookup(record) is { } card)
            {
                card.AnimateUpgradeValue(string.Format(CultureInfo.CurrentCulture, "+{0} score", record.value));
                // Binding the record after starting the upgrade label means the card holds its new
                // values by the time it pops.
                card.Init(record);
                AnimateCard(card);
            }
            CountCue();
            await Wait(HalfDelay);
        }
        await Wait(HalfDelay);
    }

    public Task AnimateChangeCard(CalculatedBlockLogItem action) => ChangeCards(action, fromLayout: false);

    public Task AnimateChangeSuit(CalculatedBlockLogItem action) => ChangeCards(action, fromLayout: true);

    public Task AnimateChangeRank(CalculatedBlockLogItem action) => ChangeCards(action, fromLayout: true);

    /// <summary>
    /// Every zibbet of the step pops, then each record's card takes its new record and pops. A suit or rank change
    /// (<paramref name="fromLayout"/>) expects the layout's card: a record the layout lacks is said, and the hand's
    /// card of it is re-bound instead, so no card keeps a face the backend has changed.
    /// </summary>
    private async Task ChangeCards(CalculatedBlockLogItem action, bool fromLayout)
    {
        foreach (var zibbet in action.zibbets ?? [])
        {
            // The zibbets are looked up quietly, and AnimateZibbet ignores null, so an absent one
            // costs only its delay.
            AnimateZibbet(_zibbets.GetValueOrDefault(zibbet.uniqueId ?? ""));
            await Wait(BaseDelay);
        }
        foreach (var record in action.cards ?? [])
        {
            var id = record.uniqueId ?? "";
            if (fromLayout && !_layoutCardsDict.ContainsKey(id))
                Log.Info($"[LayoutAnimationController] Card '{id}' of a {action.action} step is not in the layout: the hand's card changes");
            // The lookup is quiet because a layout miss was already logged above. When fromLayout
            // is false, a record on neither row is passed over without a message.
            if (Lookup(record, quiet: true) is { } card)
            {
                card.Init(record);
                AnimateCard(card);
            }
            CountCue();
            await Wait(HalfDelay);
        }
        await Wait(HalfDelay);
    }

    /// <summary>
    /// Without cards the step shows one label at the zibbet and takes one change; with cards it
    /// shows a label and takes a change per record, so four cards make four labels and up to four
    /// changes.
    /// </summary>
    public async Task AnimateTempMultOperation(CalculatedBlockLogItem action, OperationType operation)
    {
        var zibbet = FirstZibbetCard(action);
        // Add and Multiply share the Mult kind and differ only in which label method Label calls;
        // Divide alone gets Div.
        var kind = operation == OperationType.Divide ? ComboValueType.Div : ComboValueType.Mult;
        if (action.cards is not { Count: > 0 } cards)
        {
            AnimateZibbet(zibbet);
            var x = ScoringStepRules.CardlessValue(action);
            NextChange();
            Label(operation, x, kind, ZibbetPosition(zibbet));
            CountCue();
            await Wait(BaseDelay);
            return;
        }
        AnimateZibbet(zibbet);
        await Wait(BaseDelay);
        foreach (var record in cards)
        {
            var card = Lookup(record);
            AnimateCard(card);
            var x = ScoringStepRules.PerCardValue(action);
            // A card that isn't on the table still gets its label, at the zibbet's position,
            // because its change of the running score is applied all the same.
            Label(operation, x, kind, card?.GetScoreSpawnPos() ?? ZibbetPosition(zibbet));
            NextChange();
            CountCue();
            await Wait(HalfDelay);
        }
        await Wait(HalfDelay);
    }

    /// <summary>
    /// Only Add uses the add label. Multiply and Divide both go to the multiplier label, where the
    /// kind tells them apart.
    /// </summary>
    private void Label(OperationType operation, float x, ComboValueType kind, Vector3 from)
    {
        if (operation == OperationType.Add) _comboUIHandler?.SpawnAddValueLabel(x, kind, from);
        else _comboUIHandler?.SpawnMultValueLabel(x, kind, from);
    }

    /// <summary>
    /// Shows the combination with its old multiplier, then with the new one, and finally returns
    /// the display to the scoring log. It takes no change from the queue itself.
    /// </summary>
    public async Task AnimateChangePermMult(CalculatedBlockLogItem action)
    {
        var combination = ScoringStepRules.PermCombination(action);
        // The old value must be read before ChangePermMult is given the dictionary below. A
        // combination without an entry counts as 1.
        var old = _previousPermMults.TryGetValue(combination, out var held) ? held : 1f;
        AnimateZibbet(FirstZibbetCard(action));
        await Wait(BaseDelay);
        _comboUIHandler?.ShowPreviewCombo(combination, old);
        await Wait(BaseDelay);
        // This is the same dictionary that later steps use for their combination multipliers, so
        // the call matters beyond this preview.
        ScoringStepRules.ChangePermMult(action, _previousPermMults);
        _comboUIHandler?.ShowPreviewCombo(combination, ScoringStepRules.FirstZibbetValue(action));
        CountCue();
        await Wait(BaseDelay);
        _comboUIHandler?.ShowScoringLog();
        await Wait(BaseDelay);
    }

    public async Task AnimateAddScore(CalculatedBlockLogItem action)
    {
        var zibbet = FirstZibbetCard(action);
        // Null and empty lists differ here: null means the whole value is shown once at the
        // zibbet, while an empty list shows nothing and leaves queued changes to AnimateActions.
        if (action.cards is not { } cards)
        {
            AnimateZibbet(zibbet);
            CountCue();
            NextChange();
            _comboUIHandler?.SpawnAddValueLabel(action.value!.Value, ComboValueType.Score, ZibbetPosition(zibbet));
            await Wait(BaseDelay);
            return;
        }
        if (cards.Count == 0) return;
        if (action.zibbets is { Count: > 0 })
        {
            // Each repeat pops the zibbet once and then scores every card again, taking one change
            // per card. Two repeats over three cards therefore make six card pops and ask for six
            // changes.
            for (var r = ScoringStepRules.AddScoreRepeats(action); r > 0; r--)
            {
                AnimateZibbet(zibbet);
                CountCue();
                await Wait(BaseDelay);
                foreach (var record in cards)
                {
                    ScoreCard(Lookup(record), false);
                    NextChange();
                    await Wait(HalfDelay);
                }
                await Wait(HalfDelay);
            }
            return;
        }
        // Cards without a zibbet are the combination scored on its own: the plate shows its chips and multiplier as
        // for the combination's zibbet step, while the running score adds the step's own value per card.
        await ScoreCombination(cards);
    }

    public Task AnimateScorePermZibbet(CalculatedBlockLogItem action) => ScoreCombination(action.cards ?? []);

    /// <summary>
    /// The combination row is put up before the first card pops, because the cards' values fly into
    /// it through ScoreCard's combination label.
    /// </summary>
    private async Task ScoreCombination(IReadOnlyList<Card> cards)
    {
        // StepBest returns the value cached for this step if the score rules have already asked
        // for it, so the shown combination is the one they used.
        var best = StepBest(cards);
        _comboUIHandler?.ShowScoringLog();
        _comboUIHandler?.SpawnPermComboUI(best, ScoringStepRules.PermMultiplier(best, _previousPermMults));
        foreach (var record in cards)
        {
            ScoreCard(_layoutCardsDict.GetValueOrDefault(record.uniqueId ?? "") ?? Lookup(record), true);
            NextChange();
            await Wait(BaseDelay);
        }
        await Wait(BaseDelay);
    }

    /// <summary>
    /// The same per-card amount is shown for every record, and one change is taken for each. A
    /// record without a card uses this component's position for its label.
    /// </summary>
    public async Task AnimateAddScoreForEachCard(CalculatedBlockLogItem action)
    {
        var cards = action.cards ?? [];
        var a = ScoringStepRules.PerCardScore(action);
        AnimateZibbet(FirstZibbetCard(action));
        CountCue();
        await Wait(BaseDelay);
        foreach (var record in cards)
        {
            var card = Lookup(record);
            AnimateCard(card);
            _comboUIHandler?.SpawnAddValueLabel(a, ComboValueType.Score, card?.Transform.Position ?? Transform.Position);
            NextChange();
            await Wait(HalfDelay);
        }
        await Wait(HalfDelay);
    }

    /// <summary>Rewards do not touch the running score, and the operation changes nothing shown.</summary>
    public async Task AnimateRewardOperation(CalculatedBlockLogItem action, OperationType operation)
    {
        var zibbet = FirstZibbetCard(action);
        // With no list the whole reward bursts once at the zibbet; with a list it is split between
        // the cards.
        if (action.cards is not { } cards)
        {
            AnimateZibbet(zibbet);
            Coins(ZibbetPosition(zibbet), (int)action.value!.Value);
            CountCue();
            await Wait(BaseDelay);
            return;
        }
        // Leaving on an empty list also keeps the division by cards.Count below from meeting zero.
        if (cards.Count == 0) return;
        AnimateZibbet(zibbet);
        await Wait(HalfDelay);
        // The cast drops the fraction: a value of 12 over 4 cards shows 3 coins at each, and 10
        // over 3 cards also shows 3 at each.
        var k = (int)(action.value!.Value / cards.Count);
        foreach (var record in cards)
        {
            var card = Lookup(record);
            // A record without a card bursts no coins, yet it keeps its cue and its wait.
            if (card != null) Coins(card.Transform.Position, k);
            AnimateCard(card);
            CountCue();
            await Wait(HalfDelay);
        }
        await Wait(HalfDelay);
    }

    /// <summary>A reward's coins burst where it happened and fly to the balance (the emitter plays their sounds).</summary>
    private void Coins(Vector3 position, int count) => _coinsSpawner?.Emit(position, count);

    public async Task AnimateDestroy(CalculatedBlockLogItem action)
    {
        foreach (var zibbet in action.zibbets ?? [])
        {
            AnimateZibbet(_zibbets.GetValueOrDefault(zibbet.uniqueId ?? ""));
            await Wait(BaseDelay);
        }
        await DestroyStepCards(action);
    }

    /// <summary>Steps 2 to 7 of a destroy: table cards dissolve, cards off the table are brought out first.</summary>
    private async Task DestroyStepCards(CalculatedBlockLogItem action)
    {
        // Remembers which row holds each card, since AnimateDestroyCards has to remove it from
        // that row before pooling it.
        var pairs = new Dictionary<CardBase, CardsSlotsController>();
        var bringOut = new List<Card>();
        foreach (var record in action.cards ?? [])
        {
            var id = record.uniqueId ?? "";
            // A card that is on a row but no longer alive also comes back as null, so its record
            // is brought out as a fresh card.
            if (Lookup(record, quiet: true) is not { } card)
            {
                bringOut.Add(record);
                continue;
            }
            // The card leaves both the dictionary and the list now, before it goes back to the
            // pool, so that later lookups and AnimateSelection can't reach an object that may be
            // in use for another record.
            if (_layoutCardsDict.Remove(id))
            {
                _layoutCards.Remove(card);
                if (_layoutSlotsController != null) pairs[card] = _layoutSlotsController;
            }
            else if (_handCardsDict.Remove(id))
            {
                _handCards.Remove(card);
                if (_handSlotsController != null) pairs[card] = _handSlotsController;
            }
        }
        if (pairs.Count > 0) await AnimateDestroyCards(pairs);
        await Wait(HalfDelay);
        // The same dictionary serves the second batch; left uncleared, it would send the table
        // cards through destruction twice.
        pairs.Clear();
        _tempCardsHolder?.InitializeNSlots(bringOut.Count);
        foreach (var record in bringOut)
        {
            // Without a spawner or a temporary row the remaining records are not shown, and the
            // step carries on with its waits.
            if (CardsSpawner.Instance is not { } spawner || _tempCardsHolder == null) break;
            var card = spawner.SpawnPlayingCard(record, _sessionContext, null, _destroySpawnPos);
            var scale = card.Transform.LocalScale;
            // The card starts at the spawn point's scale and grows to its own, which is why its
            // own scale is read first. With no spawn point it starts at full size.
            card.Transform.LocalScale = _destroySpawnPos?.LocalScale ?? scale;
            card.Transform.ScaleTo(scale, HalfDelay);
            _tempCardsHolder.AddCard(card, false, false);
            pairs[card] = _tempCardsHolder;
            await Wait(BetweenCards);
        }
        await Wait(2.5f * BaseDelay);
        if (pairs.Count > 0) await AnimateDestroyCards(pairs);
        await Wait(HalfDelay);
    }

    /// <summary>
    /// With cards, the zibbet pops once before the destruction and once after it, and the full
    /// value bursts from the zibbet in a single go instead of being split per card.
    /// </summary>
    public async Task AnimateDestroyAndAddReward(CalculatedBlockLogItem action)
    {
        var zibbet = FirstZibbetCard(action);
        if (action.cards is not { } cards)
        {
            AnimateZibbet(zibbet);
            Coins(ZibbetPosition(zibbet), (int)action.value!.Value);
            CountCue();
            await Wait(BaseDelay);
            return;
        }
        if (cards.Count == 0) return;
        AnimateZibbet(zibbet);
        await Wait(HalfDelay);
        await DestroyStepCards(action);
        AnimateZibbet(zibbet);
        Coins(ZibbetPosition(zibbet), (int)action.value!.Value);
        await Wait(HalfDelay);
    }

    /// <summary>
    /// Dissolves start one after another, three BetweenCards apart, and the common wait after the
    /// last start lets that one finish too. The dictionary is enumerated across awaits, so the
    /// caller must not change it until the task ends.
    /// </summary>
    public async Task AnimateDestroyCards(Dictionary<CardBase, CardsSlotsController> cardControllerPairs)
    {
        foreach (var card in cardControllerPairs.Keys)
        {
            card.AnimateDestroy();
            _sessionContext?.CameraShake?.Shake("Disolve");
            await Wait(3 * BetweenCards);
        }
        await Wait(DestructionWait);
        await Wait(HalfDelay);
        foreach (var (card, row) in cardControllerPairs)
        {
            row.RemoveCard(card, false);
            // The row gives up the card before the pool takes it. The alive test is needed because
            // a card may have been destroyed during the waits.
            if (card is PlayingCard playing && playing.IsAlive) CardsSpawner.Instance?.ReturnToPool(playing);
        }
        await Wait(HalfDelay);
    }

    /// <summary>
    /// Called by AnimateActions after a step whose first zibbet is consumable. A dead or inactive
    /// card returns at once and keeps its row slot and dictionary entry.
    /// </summary>
    public async Task AnimateDestroyZibbet(ZibbetCard card)
    {
        if (!card.IsAlive) return;
        Log.Info(card.SceneObject.ActiveSelf ? "True" : "False");
        if (!card.SceneObject.ActiveSelf) return;
        card.AnimateDestroy();
        _sessionContext?.CameraShake?.Shake("Disolve");
        Sounds?.PlayZibbetDisappearSound();
        await Wait(DestructionWait);
        await Wait(HalfDelay);
        _zibbetsSlotsController?.RemoveCard(card, false);
        // From here on FirstZibbetCard no longer finds this zibbet, so a later step naming it gets
        // a warning and no pop.
        _zibbets.Remove(card.ID);
        if (card.IsAlive) CardsSpawner.Instance?.ReturnToPool(card);
        await Wait(HalfDelay);
    }

    /// <summary>
    /// Shows new cards on the temporary row, then flies them to the spawn point and returns them to
    /// the pool. They are display copies that never enter the layout or hand dictionaries.
    /// </summary>
    public async Task AnimateCreateCards(CalculatedBlockLogItem action)
    {
        AnimateZibbet(FirstZibbetCard(action));
        await Wait(BaseDelay);
        var cards = action.cards ?? [];
        if (CardsSpawner.Instance is not { } spawner || _tempCardsHolder == null) return;
        _tempCardsHolder.InitializeNSlots(cards.Count);
        var created = new List<PlayingCard>();
        foreach (var record in cards)
        {
            var card = spawner.SpawnPlayingCard(record, _sessionContext, null, _destroySpawnPos);
            _tempCardsHolder.AddCard(card, false, true);
            card.Visuals?.PlayCreationAnimation();
            _sessionContext?.CameraShake?.Shake("Appearance");
            created.Add(card);
            await Wait(BetweenCards);
        }
        await Wait(DestructionWait);
        await Wait(HalfDelay);
        // Read before the flight shrinks or grows the cards, and used below for all of them.
        var scale = created[0].Transform.LocalScale;
        foreach (var card in created)
        {
            _tempCardsHolder.RemoveCard(card, false);
            if (_destroySpawnPos != null)
            {
                card.Transform.MoveTo(_destroySpawnPos.Position, BaseDelay);
                // RotateTo is given Euler angles, so the spawn point's quaternion is converted
                // first.
                card.Transform.RotateTo(Runtime.Core.Transform.QuaternionToEuler(_destroySpawnPos.Rotation), HalfDelay);
                card.Transform.ScaleTo(_destroySpawnPos.LocalScale, HalfDelay);
            }
            await Wait(BetweenCards);
        }
        await Wait(BaseDelay);
        foreach (var card in created)
        {
            // Undoes the flight's scaling, so that a card isn't pooled at the spawn point's scale.
            card.Transform.LocalScale = scale;
            if (card.IsAlive) spawner.ReturnToPool(card);
        }
        await Wait(HalfDelay);
    }

    /// <summary>
    /// The own attack on the next player, run by the view's attack component with the step's first zibbet card; the
    /// scoring goes on when it has ended. A view without the attack component only pops the zibbet.
    /// </summary>
    public async Task AnimateAttack(CalculatedBlockLogItem action)
    {
        var card = FirstZibbetCard(action);
        if (card != null && GameView.Of(_sessionContext)?.MultiplayerEventsVisual is { IsAlive: true } attacks)
        {
            var attack = attacks.StartRoutine(attacks.AttackPlayer(card));
            // Polls the routine until it stops, which holds back the following log steps;
            // destroying this component cancels the wait.
            await FrameTask.WaitWhile(() => attack.IsRunning, DestroyCancellationToken);
            return;
        }
        AnimateZibbet(card);
        await Wait(BaseDelay);
    }

    /// <summary>
    /// Fallback for action types Present doesn't list: a pop, a cue and a wait, with any queued
    /// changes applied afterwards by AnimateActions.
    /// </summary>
    private async Task AnimateUnknown(CalculatedBlockLogItem action)
    {
        AnimateZibbet(FirstZibbetCard(action));
        CountCue();
        await Wait(BaseDelay);
    }
}
