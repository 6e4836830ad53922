using System.Globalization;
using Client.Backend.Records;
using Client.Session.Game;

namespace Client.BlockStack.Receipt;

/// <summary>
/// The lines of a block's receipt: every scoring step with its zibbet or combination, the interim scores and
/// multiplier formulas, score against limit, the surplus or shortfall and, for a block that reached its limit, the
/// reward section. Pure: the caller hands in the player's interim figures and how to name zibbets and layouts.
/// </summary>
public sealed class ReceiptInvoice
{
    public const string CoinSprite = "<sprite=8>";
    public const float ShortfallHeight = 300f, CreditHeight = 260f, RewardHeight = 320f;

    public required ReceiptTexts Texts { get; init; }
    public IReadOnlyList<int> IntermediateScores { get; init; } = [];
    public IReadOnlyList<MultFormulaInfo> MultFormulas { get; init; } = [];
    /// <summary>Per log step: the multiplier of the combination the step scored (0 for other steps), as the table applied it.</summary>
    public IReadOnlyList<float> ComboMultipliers { get; init; } = [];
    /// <summary>Unspent discards of the view's player store; none when the view has no store.</summary>
    public int? DiscardsCount { get; init; }
    public float DiscardCost { get; init; } = 1f;
    public IReadOnlySet<AnimationActionType> RewardActions { get; init; } = new HashSet<AnimationActionType>
    {
        AnimationActionType.AddReward, AnimationActionType.MultReward, AnimationActionType.DoubleReward, AnimationActionType.DestroyAndAddReward,
    };
    /// <summary>The zibbet's line as shown (already shaped for the locale).</summary>
    public Func<Zibbet, string> Describe { get; init; } = z => "Zibbet " + z.protoId.ToString(CultureInfo.InvariantCulture);
    /// <summary>The layout's combination name, unshaped: it is shaped with its caption as one line.</summary>
    public Func<IReadOnlyList<Card>, string> ComboName { get; init; } = _ => "";

    /// <summary>What one block's receipt shows.</summary>
    public sealed record Result(List<ResultInfo> Lines, ResultInfo? CreditLine, float PreferredHeight, long Difference);

    /// <summary>
    /// Score minus limit as a signed number, exact for any two unsigned heights' figures (clamped only past the
    /// signed range): the limit grows past 2^31 as blocks climb, so a 32-bit difference would flip its sign there.
    /// </summary>
    public static long Difference(ulong score, ulong limit) => score >= limit
        ? (long)Math.Min(score - limit, long.MaxValue)
        : limit - score > (ulong)long.MaxValue ? long.MinValue : -(long)(limit - score);

    private string Caption(string text) => Texts.Shape(text);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.CurrentCulture, format, args);

    public Result Build(CalculatedBlock block)
    {
        var d = Difference(block.score, block.limit);
        var lines = new List<ResultInfo> { ResultInfo.NoneHalf() };
        ResultInfo? credit = null;
        if (d >= 0 && block.modifiedDebtCounter != 0)
            credit = new ResultInfo
            {
                Name = Caption(Texts.BlockCredit.Replace("{x}", (20 - block.modifiedDebtCounter).ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)),
                IsBold = true,
                ResultType = ResultType.Red,
            };

        var log = block.calculationLog ?? [];
        var interim = 0;
        for (var index = 0; index < log.Count; index++)
        {
            var step = log[index];
            var hasZibbets = step.zibbets is { Count: > 0 };
            if (RewardActions.Contains(step.action))
            {
                interim++;
            }
            else if (hasZibbets && step.action != AnimationActionType.ScorePermZibbet)
            {
                foreach (var zibbet in step.zibbets!)
                {
                    lines.Add(new ResultInfo
                    {
                        Name = Describe(zibbet),
                        Count = step.cards is { Count: > 0 } cards ? F("{0}", cards.Count) : "",
                        Value = step.value is > 0 and var v ? F(StepFormat(step.action), v) : "",
                    });
                    AddIntermediateScore(lines, ref interim);
                }
            }
            else if (step.action == AnimationActionType.ScorePermZibbet || (!hasZibbets && step.action == AnimationActionType.AddScore))
            {
                var cards = step.cards ?? [];
                lines.Add(new ResultInfo
                {
                    Name = Caption(Texts.Combo + " " + ComboName(cards)),
                    Value = cards.Count > 0 ? F("{0}", cards.Sum(c => c.value)) : "",
                });
                lines.Add(new ResultInfo { Name = Caption(Texts.ComboMultiplier), Value = ComboMultiplierText(step, index) });
                AddIntermediateScore(lines, ref interim);
                lines.Add(ResultInfo.NoneHalf());
            }
        }

        lines.Add(ResultInfo.NoneHalf());
        // Bold lines come from the bold template: their captions carry no emphasis markers of their own.
        lines.Add(new ResultInfo { Name = Caption(Texts.BlockScore), Value = F("{0}", block.score), IsBold = true });
        lines.Add(new ResultInfo { Name = Caption(Texts.BlockLimit), Value = "-" + F("{0}", block.limit), IsBold = true });
        lines.Add(ResultInfo.None());
        var height = d < 0 ? ShortfallHeight : block.modifiedDebtCounter != 0 ? CreditHeight : RewardHeight;
        if (d != 0)
            lines.Add(new ResultInfo { Name = Caption(d > 0 ? Texts.OverDraft : Texts.Shortfall), Value = F("{0}", d), IsBold = true });
        if (d >= 0) AddRewards(lines, block, log);
        lines.Add(ResultInfo.None());
        return new Result(lines, credit, height, d);
    }

    /// <summary>
    /// The multiplier the table applied to the combination's cards: the table's record of the step; without one, the
    /// step's own figures (an AddScore step's value per card against the cards' values, else the first zibbet's value,
    /// which a backend sets to the combination's); a step that tells nothing shows 1.
    /// </summary>
    private string ComboMultiplierText(CalculatedBlockLogItem step, int index)
    {
        var m = index < ComboMultipliers.Count ? ComboMultipliers[index] : 0f;
        if (m <= 0f && step.action == AnimationActionType.AddScore && step is { value: { } v, cards: { Count: > 0 } cards } && cards.Sum(c => c.value) is > 0 and var sum)
            m = v * cards.Count / sum;
        if (m <= 0f && step.zibbets is { Count: > 0 } zibbets) m = zibbets[0].value;
        return F("{0}", m > 0f ? m : 1f);
    }

    private static string StepFormat(AnimationActionType action) => action switch
    {
        AnimationActionType.AddTempMult => "+{0}x",
        AnimationActionType.MultTempMult => "x{0}",
        AnimationActionType.AddScore => "+{0}",
        _ => "{0}",
    };

    private void AddRewards(List<ResultInfo> lines, CalculatedBlock block, List<CalculatedBlockLogItem> log)
    {
        var reward = block.reward ?? new CalculatedBlockReward();
        lines.Add(ResultInfo.Dash());
        foreach (var step in log.Where(s => RewardActions.Contains(s.action)))
        {
            foreach (var zibbet in step.zibbets ?? [])
            {
                var value = step.value is { } v
                    ? step.action switch
                    {
                        AnimationActionType.MultReward => F("x{0}", v),
                        AnimationActionType.AddReward => F("+{0}" + CoinSprite, v),
                        _ => "",
                    }
                    : "";
                lines.Add(new ResultInfo { Name = Describe(zibbet), Value = value, IsReward = true });
            }
        }
        if (reward.gasFees > 0) lines.Add(new ResultInfo { Name = Caption(Texts.OverDraftFees), Value = F("-{0}" + CoinSprite, reward.gasFees) });
        lines.Add(new ResultInfo { Name = Caption(Texts.BaseReward), Value = F("+{0}" + CoinSprite, reward.baseBlockReward) });
        if (DiscardsCount is > 0 and var discards)
            lines.Add(new ResultInfo
            {
                Name = Caption(Texts.UnspentDiscards),
                Count = F("{0}", discards),
                Value = F("+{0}" + CoinSprite, DiscardCost * discards),
            });
        lines.Add(ResultInfo.None());
        if (block.attackRewards is { Count: > 0 } attacks)
        {
            ulong sum = 0;
            foreach (var a in attacks) sum += a.reward;
            lines.Add(new ResultInfo { Name = Caption(Texts.AttackReward), Count = F("{0}", attacks.Count), Value = F("{0}", sum), IsBold = true });
        }
        lines.Add(new ResultInfo
        {
            Name = Caption(Texts.TotalReward),
            Value = F("{0}{1}" + CoinSprite, reward.total < 0 ? "" : "+", reward.total),
            IsBold = true,
        });
    }

    private void AddIntermediateScore(List<ResultInfo> lines, ref int i)
    {
        if (i >= IntermediateScores.Count) return;
        if (i < MultFormulas.Count && MultFormulas[i] is { formula.Length: > 0, operationCount: > 1 } formula)
        {
            lines.Add(new ResultInfo { Name = formula.formula, Value = "" });
            if (formula.calculatedValue > 0) lines.Add(new ResultInfo { Name = Caption(Texts.IntermediateMult), Value = F("X{0}", formula.calculatedValue) });
        }
        if (IntermediateScores[i] != -1) lines.Add(new ResultInfo { Name = Caption(Texts.IntermediateScore), Value = F("{0}", IntermediateScores[i]) });
        i++;
    }
}
