/*
 * Turns a layout into a log of steps, a score and the state after the block. Play clones the
 * opening state, and a Run carries the working cards, the detected combination and the marks for
 * destroyed, created, changed and consumed items through the phases. Steps that alter cards go
 * through Run.Step, which detects the combination again so that later zibbets see the result; the
 * others go through StepWith. Rewards are logged once the folded score has reached the limit, and
 * Settle then applies money, debt, zibbets and deck to the cloned state and copies them into the
 * block.
 */
namespace LocalEngine.Game;

/// <summary>
/// Scores one layout. The log is built phase by phase (card changes, deck changes, card values,
/// permanent multipliers, the combination, the zibbets' score steps in the player's order, rewards);
/// the score is then the client's fold of that log (<see cref="ScoreFold"/>).
/// </summary>
public sealed class BlockCalculator(ZibbetCatalogue catalogue, GameTuning tuning)
{
    /// <summary>
    /// The combinations that set off pair_mult_mult in ScoreSteps.
    /// </summary>
    private static readonly HashSet<Combination> PairCombos =
    [
        Combination.OnePair, Combination.TwoPair, Combination.ThreeKind, Combination.FullHouse, Combination.FourKind,
        Combination.FiveKind, Combination.FlushHouse, Combination.FlushFive,
    ];

    public PlayOutcome Play(GameState open, IReadOnlyList<Card> layoutCards)
    {
        var after = open.Clone();
        var d = after.Data;
        var run = new Run(after, [.. layoutCards.Select(c => c.Clone())]);
        // Disabled zibbets take no part in any phase. The list is fixed here, so a zibbet consumed
        // in one phase still stands in it and has to be filtered by its id where that matters.
        var active = d.ZibbetsOwned.Where(z => !z.Disabled).ToList();

        // Needed before the first phase, because entropy_seed and alchemist read the scored cards.
        run.Rescore();
        // The phases build on each other: card changes can alter the combination, PermMult raises
        // the multiplier of the combination that results, and BaseScore reads the raised one.
        // Within a phase the zibbets act in owned order.
        foreach (var z in active) CardChange(run, z);
        foreach (var z in active) DeckChange(run, z);
        foreach (var z in active) CardValue(run, z);
        foreach (var z in active) PermMult(run, z);
        BaseScore(run, active);
        foreach (var z in active) ScoreSteps(run, z);

        // Folds with the multipliers of open, not those of after, because a raise made in this
        // play is already a ChangePermMult step in the log.
        var scoreSoFar = ScoreFold.Fold(run.Log, open.PermMultMap(tuning), CombinationDetector.Detect).Score;
        // Reaching the limit exactly is a win: 300 against a limit of 300 pays out.
        bool won = scoreSoFar >= d.Limit;
        if (won)
            foreach (var z in active) RewardSteps(run, z);

        // Layout shows the cards as they were played, ScoredCards as the steps left them. Score is
        // folded again because the log may have gained reward steps.
        var block = new CalculatedBlock
        {
            Height = d.Height,
            Limit = d.Limit,
            Layout = [.. layoutCards.Select(c => c.Clone())],
            Rerolls = d.Rerolls,
            Combination = run.Combo,
            Score = ScoreFold.Fold(run.Log, open.PermMultMap(tuning), CombinationDetector.Detect).Score,
            ScoredCards = [.. run.Scored.Select(c => c.Clone())],
            ShopHistory = d.ShopHistory,
            CalculationLog = run.Log,
            Finalized = won,
            Discards = d.Discards.Cards,
        };
        Settle(after, run, block);
        return new PlayOutcome(block, after, [.. layoutCards.Select(c => c.UniqueId)]);
    }

    /// <summary>
    /// Changes both the state and the block. The Modified copies are taken at the end, so they show
    /// the balance, zibbets and deck after every change made above them.
    /// </summary>
    private void Settle(GameState s, Run run, CalculatedBlock block)
    {
        var d = s.Data;
        float reward = 0, gas;
        long total;
        if (block.Finalized)
        {
            // Read top-down like the receipt: the zibbets' reward steps in log order (a multiplier applies
            // to the rewards above it), then the fees, the base reward, the unspent discards, the attacks.
            foreach (var step in run.Log)
            {
                float v = step.Value ?? 0;
                // Order decides the sum: AddReward 4 followed by MultReward 1.5 gives 6, while the
                // reverse gives 0 × 1.5 + 4 = 4.
                switch (step.Action)
                {
                    case AnimationActionType.AddReward:
                    case AnimationActionType.DestroyAndAddReward: reward += v; break;
                    case AnimationActionType.MultReward:
                    case AnimationActionType.DoubleReward: reward *= v; break;
                }
            }
            float baseReward = tuning.BaseRewardAt(d.Height);
            block.Reward.Base = baseReward;
            gas = tuning.OverdraftFee(s.DebtCounter);
            long attack = d.AttackRewards.Sum(r => (long)r.Reward);
            // Each part is rounded by itself, gains down and the fee up: a reward of 4.5, a base
            // of 3.7 and a fee of 1.2 give 4 + 3 − 2 = 5, although the plain sum is 7.
            total = (long)Math.Floor(reward) - (long)Math.Ceiling(gas) + (long)Math.Floor(baseReward)
                + (long)Math.Floor(tuning.UnspentDiscardReward * d.Discards.Unspent) + attack;
        }
        else
        {
            // A lost block pays the retry fee alone; base reward, unspent discards and attack
            // rewards are left out of the total.
            gas = tuning.RetryFeeAt(d.Height);
            total = -(long)Math.Ceiling(gas);
        }
        block.Reward.Gas = gas;
        block.Reward.Total = total;

        // The counter follows the sign of the total, whether or not the balance covers it: balance
        // 10 with total −3 leaves 7 and still adds one, up to MaxDebtCounter. A won block with a
        // positive total takes one off, and a total of 0 leaves it alone.
        if (total < 0) s.DebtCounter = (ushort)Math.Min(tuning.MaxDebtCounter, s.DebtCounter + 1);
        else if (block.Finalized && total > 0 && s.DebtCounter > 0) s.DebtCounter--;
        // A shortfall the balance cannot cover is what the credit pays for.
        d.Balance = Math.Max(0, d.Balance + total);

        // The client dissolves a consumable zibbet after any step it leads, except the combination's own step.
        foreach (var step in run.Log)
            if (step.Action != AnimationActionType.ScorePermZibbet && step.Zibbets is [{ Consumable: > 0 } first, ..])
                run.Consumed.Add(first.UniqueId);
        // Matched by UniqueId because the log holds clones, not the owned objects themselves.
        d.ZibbetsOwned.RemoveAll(z => run.Consumed.Contains(z.UniqueId));
        if (block.Finalized)
            foreach (var z in d.ZibbetsOwned)
                if (!z.Disabled && catalogue.TryGet(z.ProtoId, out var p) && p.Effect == "momentum")
                {
                    // Growth comes after scoring, so it counts from the next block on: a value of
                    // 2 with factor 0.5 played as 2 and now becomes 2.5. A lost block leaves it
                    // unchanged.
                    z.Value += p.Factor;
                    z.FaceValue = z.Value;
                }
        s.FullDeck.RemoveAll(c => run.Destroyed.Contains(c.UniqueId));
        s.FullDeck.AddRange(run.Created);
        // The play altered clones of the cards, so the deck's own cards are brought up to date
        // here. Rank, suit and effect are carried over; the Value changes of the CardValue phase
        // are not, and so end with the play.
        foreach (var c in s.FullDeck)
            if (run.Changed.TryGetValue(c.UniqueId, out var changed))
            {
                c.Recast(changed.EffectiveRank, changed.EffectiveSuit);
                c.AppliedEffect = changed.AppliedEffect;
            }

        // Lists are cloned item by item, so later changes to the state's cards and zibbets do not
        // reach the finished block.
        block.ModifiedBalance = d.Balance;
        block.ModifiedDeck = [.. s.FullDeck.Select(c => c.Clone())];
        block.ModifiedOwnedZibbets = [.. d.ZibbetsOwned.Select(z => z.Clone())];
        block.ModifiedPermanentZibbets = [.. d.ZibbetsPermanent.Select(z => z.Clone())];
        block.AttackRewards = d.AttackRewards;
        block.ModifiedDebtCounter = s.DebtCounter;
    }

    private void CardChange(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        var layout = run.Layout;
        // The painter takes the first suit group, which would throw on an empty layout.
        if (layout.Count == 0) return;
        switch (p.Effect)
        {
            case "painter":
            {
                // The most frequent suit wins, and a tie goes to the suit with the lower enum
                // value. One odd card changes per painter, so a second painter can convert the
                // next one.
                var main = layout.GroupBy(c => c.EffectiveSuit).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First().Key;
                var odd = layout.FirstOrDefault(c => c.EffectiveSuit != main);
                if (odd is null) return;
                run.Step(AnimationActionType.ChangeSuit, z, () => { odd.Recast(odd.EffectiveRank, main); run.Persist(odd); return [odd]; }, (float)main);
                break;
            }
            case "promoter":
            {
                // Rank 14 is the ceiling and is passed over. The lowest card rises by one, the
                // earliest in the layout on a tie; the step's value is the new rank, so a 9 logs
                // 10.
                var low = layout.Where(c => c.EffectiveRank < 14).OrderBy(c => c.EffectiveRank).FirstOrDefault();
                if (low is null) return;
                run.Step(AnimationActionType.ChangeRank, z, () => { low.Recast(low.EffectiveRank + 1, low.EffectiveSuit); run.Persist(low); return [low]; }, low.EffectiveRank + 1);
                break;
            }
            case "entropy_seed":
            {
                var first = run.Scored.FirstOrDefault();
                if (first is null) return;
                // Scored holds the same objects as Layout, so setting the effect here changes the
                // card in the layout too.
                var effect = z.AppliedEffect ?? EntropyEffect.Aberration;
                run.Step(AnimationActionType.ChangeEntropyEffect, z, () => { first.AppliedEffect = effect; run.Persist(first); return [first]; }, (float)effect);
                break;
            }
            case "override":
            {
                var effect = z.AppliedEffect ?? EntropyEffect.Mutation;
                run.Step(AnimationActionType.ApplyOverrideEffect, z, () =>
                {
                    // Reaches the whole layout, including cards that do not score.
                    foreach (var c in layout) { c.AppliedEffect = effect; run.Persist(c); }
                    return layout;
                }, (float)effect);
                break;
            }
            case "alchemist":
            {
                var first = run.Scored.FirstOrDefault();
                // The last card outside the combination takes on the rank and suit of the first
                // scored card. When all cards score there is no target and no step is logged.
                var target = layout.LastOrDefault(c => !run.Scored.Contains(c));
                if (first is null || target is null) return;
                run.Step(AnimationActionType.Convert, z, () => { target.Recast(first.EffectiveRank, first.EffectiveSuit); run.Persist(target); return [target]; }, first.ProtoId);
                break;
            }
        }
    }

    private void DeckChange(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        switch (p.Effect)
        {
            // The guard keeps the deck from falling below the minimum: with a minimum of 30, 31
            // cards left allow one destruction and 30 allow none.
            case "shredder" when run.DeckLeft > tuning.MinDeckSize:
            {
                // Cards already marked are skipped, so a second shredder picks another card
                // instead of the same one.
                var target = run.Layout.Where(c => !run.Scored.Contains(c) && !run.Destroyed.Contains(c.UniqueId))
                    .OrderBy(c => c.EffectiveRank).FirstOrDefault();
                if (target is null) return;
                run.Step(AnimationActionType.Destroy, z, () => { run.Destroyed.Add(target.UniqueId); return [target]; }, 1);
                break;
            }
            case "cloner":
            {
                var first = run.Scored.FirstOrDefault();
                if (first is null) return;
                var copy = first.Clone();
                // Created.Count is part of the input, so two cloners in one play derive their ids
                // from different values.
                copy.UniqueId = GameRng.UniqueId(run.State.Data.RngSeed, "create", run.State.Data.Height, run.State.Attempt, run.Created.Count);
                copy.Value = copy.FaceValue;
                // The copy goes to Created and not to the layout: it joins the deck in Settle and
                // does not score in this play.
                run.Step(AnimationActionType.Create, z, () => { run.Created.Add(copy); return [copy]; }, 1);
                run.Consume(z);
                break;
            }
        }
    }

    /// <summary>
    /// Raises or lowers the Value of the working cards before BaseScore reads it. An effect without
    /// matching cards logs nothing.
    /// </summary>
    private void CardValue(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        List<Card> targets;
        switch (p.Effect)
        {
            case "card_add_low":
                targets = [.. run.Scored.Where(c => c.EffectiveRank <= 6)];
                if (targets.Count > 0) run.Step(AnimationActionType.AddCardScore, z, () => { foreach (var c in targets) c.Value += z.Value; return targets; }, z.Value);
                break;
            case "card_add_effect":
                targets = [.. run.Scored.Where(c => c.AppliedEffect is not null)];
                if (targets.Count > 0) run.Step(AnimationActionType.AddCardScore, z, () => { foreach (var c in targets) c.Value += z.Value; return targets; }, z.Value);
                break;
            case "card_mult_face":
                targets = [.. run.Scored.Where(c => c.EffectiveRank is >= 11 and <= 13)];
                if (targets.Count > 0) run.Step(AnimationActionType.MultCardScore, z, () => { foreach (var c in targets) c.Value *= z.Value; return targets; }, z.Value);
                break;
            case "glass":
                targets = [.. run.Scored];
                // Values stop at 0: a card worth 3 under a glass of 5 drops to 0, not −2. The gain
                // in return is the multiplier glass adds in ScoreSteps.
                if (targets.Count > 0) run.Step(AnimationActionType.SubCardScore, z, () => { foreach (var c in targets) c.Value = Math.Max(0, c.Value - z.Value); return targets; }, z.Value);
                break;
            case "shrink":
                targets = [.. run.Scored];
                // The check on z.Value prevents a division by zero.
                if (targets.Count > 0 && z.Value > 0) run.Step(AnimationActionType.DivCardScore, z, () => { foreach (var c in targets) c.Value /= z.Value; return targets; }, z.Value);
                break;
        }
    }

    private void PermMult(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        if (p.Effect != "level_up" || run.Combo == Combination.None) return;
        int combo = (int)run.Combo;
        // Reads the working state, so two level_up zibbets add up: 2 with two raises of 0.5 ends
        // at 3. The raise stays in the state after the play, even when the block is lost.
        float raised = run.State.MultOf(combo, tuning) + z.Value;
        run.State.PermMults[combo] = raised;
        // The client reads the new multiplier from the step's zibbet.
        var shown = z.Clone();
        shown.Value = raised;
        run.StepWith(AnimationActionType.ChangePermMult, shown, null, combo);
        run.Consume(z);
    }

    private void BaseScore(Run run, List<Zibbet> active)
    {
        if (run.Scored.Count == 0) return;
        var scored = run.Scored.Select(c => c.Clone()).ToList();
        float m = run.State.MultOf((int)CombinationDetector.Detect(scored), tuning);
        // A consumable that led an earlier step has left the client's row by now.
        var gone = run.Log.Where(step => step.Zibbets is [{ Consumable: > 0 }, ..]).Select(step => step.Zibbets![0].UniqueId).ToHashSet();
        // The step needs a zibbet to carry the multiplier. One without a consumable count is
        // preferred; otherwise a consumable serves if it has neither led a step nor been consumed.
        var holder = active.FirstOrDefault(z => z.Consumable == 0)
            ?? active.FirstOrDefault(z => !gone.Contains(z.UniqueId) && !run.Consumed.Contains(z.UniqueId));
        if (holder is not null)
        {
            // The receipt shows the step's first zibbet value as the combination's multiplier.
            var shown = holder.Clone();
            shown.Value = m;
            run.StepWith(AnimationActionType.ScorePermZibbet, shown, scored, m);
        }
        else
        {
            // With no zibbet to carry the multiplier, the log gets a plain score step whose value
            // is the average per card: cards of 10 and 5 at multiplier 2 sum to 30, logged as 15
            // for two cards.
            float sum = 0;
            foreach (var c in scored) sum += c.Value * m;
            run.StepWith(AnimationActionType.AddScore, null, scored, sum / scored.Count);
        }
    }

    private void ScoreSteps(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        var scored = run.Scored;
        switch (p.Effect)
        {
            case "add_mult":
            case "momentum":
                run.StepWith(AnimationActionType.AddTempMult, z, null, z.Value);
                break;
            case "suit_mult":
            case "random_suit_mult":
            {
                // suit_mult takes its suit from the catalogue, Hearts when none is set;
                // random_suit_mult takes it from the zibbet's own attribute, with 0 when it has
                // none.
                var suit = p.Effect == "suit_mult" ? p.Suit ?? CardSuit.Hearts : (CardSuit)(int)(z.RandomAttribute?.FieldValue ?? 0);
                var cards = scored.Where(c => c.EffectiveSuit == suit).Select(c => c.Clone()).ToList();
                // Scales with the matching cards: a value of 3 with two cards logs 6.
                if (cards.Count > 0) run.StepWith(AnimationActionType.AddTempMult, z, cards, z.Value * cards.Count);
                break;
            }
            case "pair_mult_mult":
                if (PairCombos.Contains(run.Combo)) run.StepWith(AnimationActionType.MultTempMult, z, null, z.Value);
                break;
            case "combo_mult_mult":
                if (z.RandomAttribute is { } attr && (int)attr.FieldValue == (int)run.Combo)
                    run.StepWith(AnimationActionType.MultTempMult, z, null, z.Value);
                break;
            case "face_mult_mult":
            {
                var faces = scored.Where(c => c.EffectiveRank is >= 11 and <= 13).Select(c => c.Clone()).ToList();
                // The factor grows by count, not by power: 1.5 with two face cards logs 3, not
                // 2.25.
                if (faces.Count > 0) run.StepWith(AnimationActionType.MultTempMult, z, faces, z.Value * faces.Count);
                break;
            }
            case "add_score":
                run.StepWith(AnimationActionType.AddScore, z, null, z.Value);
                break;
            case "rescore":
                if (scored.Count > 0) run.StepWith(AnimationActionType.AddScore, z, [.. scored.Select(c => c.Clone())], z.Value);
                break;
            case "score_per_card":
            {
                // Cards dissolved by an earlier step are no longer on the table.
                var onTable = run.Layout.Where(c => !run.Destroyed.Contains(c.UniqueId)).Select(c => c.Clone()).ToList();
                if (onTable.Count > 0) run.StepWith(AnimationActionType.AddScoreForEachCard, z, onTable, z.Value * onTable.Count);
                break;
            }
            case "glass":
                // The multiplier is the catalogue's Factor, since the zibbet's own Value is what
                // CardValue took from the cards.
                run.StepWith(AnimationActionType.AddTempMult, z, null, p.Factor);
                break;
            case "shrink":
                run.StepWith(AnimationActionType.MultTempMult, z, null, p.Factor);
                break;
            case "tax":
                // One half of the tax: the score is divided here, and RewardSteps pays Factor if
                // the block is still won.
                if (z.Value > 0) run.StepWith(AnimationActionType.DivScore, z, null, z.Value);
                break;
            case "attack":
                if (run.Layout.Count > 0) run.StepWith(AnimationActionType.Attack, z, null, z.Value);
                break;
        }
    }

    /// <summary>
    /// Called for a won block alone, so a jackpot is not used up by a loss. Settle folds these
    /// steps in log order, which makes the order of the owned zibbets matter.
    /// </summary>
    private void RewardSteps(Run run, Zibbet z)
    {
        var p = catalogue.Get(z.ProtoId);
        switch (p.Effect)
        {
            case "piggy":
                run.StepWith(AnimationActionType.AddReward, z, null, z.Value);
                break;
            case "tax":
                run.StepWith(AnimationActionType.AddReward, z, null, p.Factor);
                break;
            case "interest":
                run.StepWith(AnimationActionType.MultReward, z, null, z.Value);
                break;
            case "jackpot":
                run.StepWith(AnimationActionType.DoubleReward, z, null, 2);
                run.Consume(z);
                break;
            case "scrapper":
            {
                // Destroys as many unscored cards as the deck can spare: with three such cards and
                // a deck two above the minimum, two go and the reward is paid for two.
                var junk = run.Layout.Where(c => !run.Scored.Contains(c) && !run.Destroyed.Contains(c.UniqueId))
                    .Take(Math.Max(0, run.DeckLeft - tuning.MinDeckSize)).ToList();
                if (junk.Count == 0) return;
                run.Step(AnimationActionType.DestroyAndAddReward, z, () => { foreach (var c in junk) run.Destroyed.Add(c.UniqueId); return junk; }, z.Value * junk.Count);
                break;
            }
        }
    }

    /// <summary>Working state of one play.</summary>
    private sealed class Run(GameState state, List<Card> layout)
    {
        /// <summary>
        /// Positions in Layout of the cards that make up the combination, as filled in by Detect.
        /// </summary>
        private readonly List<int> _indexes = [];
        public GameState State { get; } = state;
        public List<Card> Layout { get; } = layout;
        public List<Card> Scored { get; private set; } = [];
        public Combination Combo { get; private set; } = Combination.None;
        public List<CalculatedBlockLogItem> Log { get; } = [];
        public HashSet<string> Consumed { get; } = [];
        /// <summary>
        /// Marks by UniqueId; the cards themselves stay in Layout, so code that needs the remaining
        /// ones must filter by this set.
        /// </summary>
        public HashSet<string> Destroyed { get; } = [];
        public List<Card> Created { get; } = [];
        /// <summary>
        /// Holds the working card itself, so a card changed twice is written to the deck in its
        /// last form.
        /// </summary>
        public Dictionary<string, Card> Changed { get; } = [];

        public void Rescore()
        {
            Combo = CombinationDetector.Detect(Layout, _indexes);
            Scored = [.. _indexes.Select(i => Layout[i])];
        }

        public void Persist(Card card) => Changed[card.UniqueId] = card;

        /// <summary>Cards the deck keeps after this play's destructions.</summary>
        public int DeckLeft => State.FullDeck.Count - Destroyed.Count;

        public void Consume(Zibbet z) => Consumed.Add(z.UniqueId);

        /// <summary>A step that changes cards: the change runs between the two scored-card snapshots.</summary>
        public void Step(AnimationActionType action, Zibbet z, Func<IEnumerable<Card>> change, float value)
        {
            // Taken before the change because cards are altered in place; afterwards the old
            // values would be gone.
            var before = Snapshot();
            var cards = change().Select(c => c.Clone()).ToList();
            // The change may have made or broken a combination, so detection has to run before the
            // second snapshot and the next zibbet.
            Rescore();
            Log.Add(new CalculatedBlockLogItem
            {
                Action = action, Zibbets = [z.Clone()], Cards = cards, Value = value,
                ScoredCardsBefore = before, ScoredCardsAfter = Snapshot(),
            });
        }

        /// <summary>
        /// For steps that leave the cards alone, so nothing is detected again and both snapshots
        /// are equal. The cards are stored as given: callers must pass clones, or later changes
        /// would rewrite the log.
        /// </summary>
        public void StepWith(AnimationActionType action, Zibbet? z, List<Card>? cards, float value)
        {
            var snap = Snapshot();
            Log.Add(new CalculatedBlockLogItem
            {
                Action = action, Zibbets = z is null ? null : [z.Clone()], Cards = cards, Value = value,
                ScoredCardsBefore = snap, ScoredCardsAfter = Snapshot(),
            });
        }

        private List<Card> Snapshot() => [.. Scored.Select(c => c.Clone())];
    }
}
