namespace LocalEngine.Game;

/// <summary>
/// The running score of a calculation log, computed with exactly the client's arithmetic: the scoring
/// animation's dispatch table, its fold (TempScore × TempMult, TempMult back to 0) and scale-by
/// (0 taken as 1), all in 32-bit floats in log order, the result truncated toward zero. The engine's
/// score is this fold of its own log, so the two can never disagree.
/// </summary>
public static class ScoreFold
{
    /// <summary>Running state after a log.</summary>
    public readonly record struct Result(float TempScore, float TempMult, ulong Score);

    /// <summary>
    /// Folds <paramref name="log"/>. <paramref name="permMults"/> are the permanent multipliers before
    /// the play (the map is copied; ChangePermMult steps change the copy). <paramref name="bestCombo"/> is
    /// the combination the client asks the engine for a step's cards (no zibbets).
    /// </summary>
    public static Result Fold(IReadOnlyList<CalculatedBlockLogItem> log, IReadOnlyDictionary<int, float> permMults,
        Func<IReadOnlyList<Card>, Combination> bestCombo)
    {
        var mults = new Dictionary<int, float>();
        foreach (var (k, v) in permMults) mults[k] = v;
        float tempScore = 0f, tempMult = 0f;

        void FoldNow()
        {
            if (tempMult > 0f) tempScore = tempScore * tempMult;
            tempMult = 0f;
        }

        void ScaleBy(float x)
        {
            if (tempMult == 0f) tempMult = 1f;
            tempMult = tempMult * x;
        }

        foreach (var step in log)
        {
            var cards = step.Cards;
            int n = cards?.Count ?? 0;
            float z = step.Zibbets is { Count: > 0 } zs ? zs[0].Value : 0f;
            switch (step.Action)
            {
                case AnimationActionType.AddTempMult:
                case AnimationActionType.MultTempMult:
                case AnimationActionType.DivScore:
                {
                    bool withCards = n > 0;
                    float x = withCards
                        ? (step.Value.HasValue ? step.Value.Value / n : z)
                        : (step.Value ?? 1f);
                    int times = withCards ? n : 1;
                    for (int i = 0; i < times; i++)
                    {
                        if (step.Action == AnimationActionType.AddTempMult) tempMult = x + tempMult;
                        else if (step.Action == AnimationActionType.MultTempMult) ScaleBy(x);
                        else tempScore = tempScore / x;
                    }
                    break;
                }
                case AnimationActionType.ChangePermMult:
                {
                    int c = (int)(step.Value ?? 0f);
                    mults[c] = z;
                    break;
                }
                case AnimationActionType.AddScore:
                {
                    if (cards is null)
                    {
                        FoldNow();
                        tempScore = tempScore + (step.Value ?? 0f);
                    }
                    else if (n == 0)
                    {
                    }
                    else if (step.Zibbets is { Count: > 0 })
                    {
                        int repeats = (int)z >= 1 ? (int)z : 1;
                        for (int r = 0; r < repeats; r++)
                            foreach (var c in cards)
                            {
                                FoldNow();
                                tempScore = tempScore + c.Value;
                            }
                    }
                    else
                    {
                        float v = step.Value ?? 0f;
                        foreach (var _ in cards)
                        {
                            FoldNow();
                            tempScore = tempScore + v;
                        }
                    }
                    break;
                }
                case AnimationActionType.ScorePermZibbet:
                {
                    if (cards is null) break;
                    float m = mults.TryGetValue((int)bestCombo(cards), out var pm) ? pm : 1f;
                    foreach (var c in cards)
                    {
                        FoldNow();
                        tempScore = tempScore + c.Value * m;
                    }
                    break;
                }
                case AnimationActionType.AddScoreForEachCard:
                {
                    if (n == 0) break;
                    int a = (int)((step.Value ?? 0f) / n);
                    for (int i = 0; i < n; i++)
                    {
                        FoldNow();
                        tempScore = tempScore + a;
                    }
                    break;
                }
            }
        }
        return new Result(tempScore, tempMult, Truncate(tempScore * (tempMult > 0f ? tempMult : 1f)));
    }

    /// <summary>The shown score: truncated toward zero; below zero or not a number shows 0.</summary>
    public static ulong Truncate(float shown)
    {
        if (float.IsNaN(shown) || shown <= 0f) return 0;
        if (shown >= 1.8e19f) return ulong.MaxValue;
        return (ulong)shown;
    }
}
