using Client.Backend.Records;

namespace Client.CardTable.Scoring;

/// <summary>
/// What a calculation-log step does to the running score, read the way the presentations read it, and which steps
/// lack what their presentation needs. The scoring animation applies a step's <see cref="Changes"/> per pop between
/// its pops; <see cref="Fold"/> applies the same changes without a table, so the two cannot disagree.
/// </summary>
public static class ScoringStepRules
{
    /// <summary>Why the step cannot be shown (then it is skipped with a warning), or none.</summary>
    public static string? MissingInput(CalculatedBlockLogItem step)
    {
        var hasValue = step.value.HasValue;
        var hasZibbet = step.zibbets is { Count: > 0 };
        switch (step.action)
        {
            case AnimationActionType.ChangePermMult:
                if (!hasValue) return "no value";
                return hasZibbet ? null : "no zibbet";
            case AnimationActionType.AddReward or AnimationActionType.MultReward or AnimationActionType.DoubleReward
                or AnimationActionType.AddScoreForEachCard or AnimationActionType.DestroyAndAddReward:
                return hasValue ? null : "no value";
            case AnimationActionType.AddScore:
                if (step.cards is null || !hasZibbet) return hasValue ? null : "no value";
                return null;
            case AnimationActionType.AddTempMult or AnimationActionType.MultTempMult or AnimationActionType.DivScore:
                return step.cards is { Count: > 0 } && !hasValue && !hasZibbet ? "no value" : null;
            case AnimationActionType.Create:
                return step.cards is { Count: > 0 } ? null : "no cards";
            default:
                return null;
        }
    }

    /// <summary>z: the first zibbet's own value.</summary>
    public static float FirstZibbetValue(CalculatedBlockLogItem step) => step.zibbets?.FirstOrDefault()?.value ?? 0f;

    /// <summary>x of a temporary-multiplier step with cards: v / n, or z when v is absent.</summary>
    public static float PerCardValue(CalculatedBlockLogItem step) =>
        step.value is { } v ? v / step.cards!.Count : FirstZibbetValue(step);

    /// <summary>x of a temporary-multiplier step without cards: v, or 1 when absent.</summary>
    public static float CardlessValue(CalculatedBlockLogItem step) => step.value ?? 1f;

    /// <summary>How often an AddScore step with cards and zibbets scores its cards: z truncated when at least 1, else 1.</summary>
    public static int AddScoreRepeats(CalculatedBlockLogItem step)
    {
        var z = Math.Truncate(FirstZibbetValue(step));
        return z >= 1 ? (int)Math.Min(z, int.MaxValue) : 1;
    }

    public static OperationType TempMultOperation(AnimationActionType type) => type switch
    {
        AnimationActionType.DivScore => OperationType.Divide,
        AnimationActionType.MultTempMult => OperationType.Multiply,
        _ => OperationType.Add,
    };

    /// <summary>The combination whose permanent multiplier a ChangePermMult step changes: v truncated.</summary>
    public static Combination PermCombination(CalculatedBlockLogItem step) => (Combination)(int)Math.Truncate(step.value ?? 0f);

    /// <summary>Sets the changed permanent multiplier; returns the old one (1 for a combination the map lacked).</summary>
    public static float ChangePermMult(CalculatedBlockLogItem step, Dictionary<Combination, float> permMults)
    {
        var combination = PermCombination(step);
        if (!permMults.TryGetValue(combination, out var old))
        {
            old = 1f;
            permMults[combination] = old;
        }
        permMults[combination] = FirstZibbetValue(step);
        return old;
    }

    /// <summary>m of a ScorePermZibbet step: the permanent multiplier of the cards' best combination, 1 when absent.</summary>
    public static float PermMultiplier(Combination best, IReadOnlyDictionary<Combination, float> permMults) =>
        permMults.TryGetValue(best, out var m) ? m : 1f;

    /// <summary>
    /// The step's changes of the running score, one per pop of its presentation and in the order it makes them. The
    /// scoring animation applies them one by one between its pops, <see cref="Fold"/> all at once: both are this list.
    /// A step that cannot be shown changes nothing.
    /// </summary>
    public static List<RunningChange> Changes(CalculatedBlockLogItem step, IReadOnlyDictionary<Combination, float> permMults,
        Func<IReadOnlyList<Card>, Combination> bestCombination)
    {
        var changes = new List<RunningChange>();
        if (MissingInput(step) != null) return changes;
        var cards = step.cards;
        switch (step.action)
        {
            case AnimationActionType.AddTempMult or AnimationActionType.MultTempMult or AnimationActionType.DivScore:
                var operation = TempMultOperation(step.action);
                if (cards is { Count: > 0 })
                    foreach (var _ in cards) changes.Add(RunningChange.TempMult(operation, PerCardValue(step)));
                else
                    changes.Add(RunningChange.TempMult(operation, CardlessValue(step)));
                break;
            case AnimationActionType.AddScore:
                if (cards is null)
                    changes.Add(RunningChange.FoldAndAdd(step.value!.Value));
                else if (step.zibbets is { Count: > 0 })
                    for (var r = AddScoreRepeats(step); r > 0; r--)
                        foreach (var card in cards) changes.Add(RunningChange.FoldAndAdd(card.value));
                else
                    foreach (var _ in cards) changes.Add(RunningChange.FoldAndAdd(step.value!.Value));
                break;
            case AnimationActionType.ScorePermZibbet:
                var m = PermMultiplier(bestCombination(cards ?? []), permMults);
                foreach (var card in cards ?? []) changes.Add(RunningChange.FoldAndAdd(card.value * m));
                break;
            case AnimationActionType.AddScoreForEachCard:
                if (cards is not { Count: > 0 }) break;
                var a = PerCardScore(step);
                foreach (var _ in cards) changes.Add(RunningChange.FoldAndAdd(a));
                break;
        }
        return changes;
    }

    /// <summary>
    /// The multiplier of the combination a step scores (the receipt's "Combo multiplier"): m of a ScorePermZibbet
    /// step, and of an AddScore step that scores cards without a zibbet (the combination scored on its own); 0 for
    /// any other step.
    /// </summary>
    public static float ComboMultiplier(CalculatedBlockLogItem step, IReadOnlyDictionary<Combination, float> permMults,
        Func<IReadOnlyList<Card>, Combination> bestCombination)
    {
        if (MissingInput(step) != null) return 0f;
        var scoresCombination = step.action == AnimationActionType.ScorePermZibbet
            || (step.action == AnimationActionType.AddScore && step.cards is { Count: > 0 } && step.zibbets is not { Count: > 0 });
        return scoresCombination ? PermMultiplier(bestCombination(step.cards ?? []), permMults) : 0f;
    }

    /// <summary>a of an AddScoreForEachCard step: v / n truncated toward zero.</summary>
    public static float PerCardScore(CalculatedBlockLogItem step) =>
        step.cards is { Count: > 0 } cards ? (float)Math.Truncate(step.value!.Value / cards.Count) : 0f;

    /// <summary>Folds a whole log the way the scoring animation does and gives the last shown score.</summary>
    public static ulong Fold(IReadOnlyList<CalculatedBlockLogItem> log, Dictionary<Combination, float> permMults,
        Func<IReadOnlyList<Card>, Combination> bestCombination, ScoringLedger? ledger = null)
    {
        ledger ??= new ScoringLedger();
        ledger.Reset();
        for (var i = 0; i < log.Count; i++)
        {
            var step = log[i];
            var comboMultiplier = ComboMultiplier(step, permMults, bestCombination);
            foreach (var change in Changes(step, permMults, bestCombination)) ledger.Apply(change);
            if (step.action == AnimationActionType.ChangePermMult && MissingInput(step) == null) ChangePermMult(step, permMults);
            ledger.Record(log, i, comboMultiplier);
        }
        return ledger.ShownScore;
    }
}
