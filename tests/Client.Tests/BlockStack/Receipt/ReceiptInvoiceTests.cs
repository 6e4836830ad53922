/*
 * Checks the lines that ReceiptInvoice.Build makes from a CalculatedBlock: the scoring steps,
 * score against limit, the rewards and the total. Some figures come from the block itself and
 * others from what the table recorded, such as interim scores, multiplier formulas and combination
 * multipliers, which are set on the invoice before Build. The tests look lines up by caption or
 * compare the whole sequence, so the order of lines matters as well as their text. The invariant
 * culture is set around each test because numbers are compared as text.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.BlockStack.Receipt;
using Client.Session.Game;

namespace Client.Tests.BlockStack.Receipt;

/// <summary>The receipt's lines for calculated blocks, from the first block to heights whose limits pass 2^31.</summary>
public sealed class ReceiptInvoiceTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body replaces the current culture, so Dispose can put the
    /// earlier one back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ReceiptInvoiceTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private static readonly ReceiptTexts Texts = new();

    /// <summary>
    /// Meeting the limit exactly counts as finalized, and the flag decides whether the receipt has
    /// a reward section.
    /// </summary>
    private static CalculatedBlock Block(ulong height, ulong score, ulong limit, long total = 12, ushort debt = 0) => new()
    {
        height = height,
        score = score,
        limit = limit,
        finalized = score >= limit,
        modifiedDebtCounter = debt,
        reward = new CalculatedBlockReward { baseBlockReward = 10, total = total },
    };

    /// <summary>
    /// Null means that no line has this name, or that the first one has no value; the tests use it
    /// to assert absence.
    /// </summary>
    private static string? ValueOf(ReceiptInvoice.Result r, string name) => r.Lines.FirstOrDefault(l => l.Name == name)?.Value;

    /// <summary>
    /// A finalized block has height 320 or, with a credit line, 260; a missed one has 300 and no
    /// credit line even with a debt. A debt of 3 leaves 17 blocks, so the count runs down from 20.
    /// Differences are held to the range of a signed 64-bit number, which is why the largest cases
    /// end at its two bounds instead of wrapping round.
    /// </summary>
    public static TheoryData<string, CalculatedBlock, string?, string?, bool, float, string?> Blocks => new()
    {
        // case, block, surplus value, shortfall value, reward section, preferred height, credit line
        { "surplus", Block(1, 150, 100), "50", null, true, 320f, null },
        { "shortfall", Block(1, 60, 100), null, "-40", false, 300f, null },
        { "exactly the limit", Block(3, 100, 100), null, null, true, 320f, null },
        { "credit with surplus", Block(4, 120, 100, debt: 3), "20", null, true, 260f, "Block credit: 17 blocks left" },
        { "credit with shortfall", Block(4, 80, 100, debt: 3), null, "-20", false, 300f, null },
        { "limit past 2^31, surplus", Block(2_100, 3_000_000_005, 3_000_000_000), "5", null, true, 320f, null },
        { "limit past 2^31, shortfall", Block(2_100, 1_000, 3_000_000_000), null, "-2999999000", false, 300f, null },
        { "score past 2^32 over a small limit", Block(2_500, 5_000_000_000, 1_000), "4999999000", null, true, 320f, null },
        { "largest figures", Block(9_000, ulong.MaxValue, 0), "9223372036854775807", null, true, 320f, null },
        { "largest limit", Block(9_000, 0, ulong.MaxValue), null, "-9223372036854775808", false, 300f, null },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Score_against_limit_shows_the_surplus_or_shortfall_rewards_and_layout_height(string name, CalculatedBlock block,
        string? surplus, string? shortfall, bool rewards, float height, string? credit)
    {
        var result = new ReceiptInvoice { Texts = Texts }.Build(block);

        // Comparing inside Assert.True lets the case's name be the failure message.
        Assert.True(surplus == ValueOf(result, "Surplus"), name);
        Assert.True(shortfall == ValueOf(result, "Shortfall"), name);
        Assert.Equal(rewards, result.Lines.Any(l => l.ResultType == ResultType.Dashed));
        Assert.Equal(rewards, ValueOf(result, "Total reward") != null);
        Assert.Equal(height, result.PreferredHeight);
        Assert.Equal(credit, result.CreditLine?.Name);
        Assert.Equal(block.score.ToString(CultureInfo.InvariantCulture), ValueOf(result, "Block score"));
        // The limit is written as a deduction whatever its size, so a limit of 0 reads "-0".
        Assert.Equal("-" + block.limit.ToString(CultureInfo.InvariantCulture), ValueOf(result, "Block limit"));
    }

    /// <summary>
    /// Zero takes the plus sign; only a negative total goes without one.
    /// </summary>
    [Theory]
    [InlineData(-5L, "-5<sprite=8>")]
    [InlineData(7L, "+7<sprite=8>")]
    [InlineData(0L, "+0<sprite=8>")]
    public void The_total_reward_carries_its_sign_and_the_coin(long total, string value)
    {
        var result = new ReceiptInvoice { Texts = Texts }.Build(Block(1, 100, 100, total));
        Assert.Equal(value, ValueOf(result, "Total reward"));
    }

    [Fact]
    public void A_scored_block_lists_each_step_with_its_interim_figures_then_the_rewards()
    {
        // The reward lines built here come to 3 - 2 + 10 + 2 + 10 = 23, while the total line shows
        // 31: the total is taken from the record and not added up.
        var block = Block(5, 180, 150, total: 31);
        block.reward!.gasFees = 2;
        block.attackRewards = [new AttackReward { reward = 4 }, new AttackReward { reward = 6 }];
        Card Card(float value) => new() { value = value };
        block.calculationLog =
        [
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = [Card(10), Card(5)] },
            new CalculatedBlockLogItem { action = AnimationActionType.AddTempMult, zibbets = [new Zibbet { protoId = 7 }], cards = [Card(1)], value = 2 },
            new CalculatedBlockLogItem { action = AnimationActionType.AddReward, zibbets = [new Zibbet { protoId = 9 }], value = 3 },
            new CalculatedBlockLogItem { action = AnimationActionType.ScorePermZibbet, zibbets = [new Zibbet { value = 1.5f }], cards = [Card(4)] },
            new CalculatedBlockLogItem { action = AnimationActionType.ChangeSuit },
        ];
        // The recorded lists follow the steps by index, and both are shorter than the five steps,
        // so missing entries must be tolerated. The -1 belongs to the AddReward step, which gets
        // no interim score and turns up among the rewards as Z9; the ChangeSuit step leaves no
        // line at all.
        var invoice = new ReceiptInvoice
        {
            Texts = Texts,
            IntermediateScores = [15, 60, -1, 180],
            MultFormulas = [new MultFormulaInfo("", 0, 0), new MultFormulaInfo("2 + 2", 4, 2), new MultFormulaInfo("x", 0, 1)],
            DiscardsCount = 2,
            Describe = z => "Z" + z.protoId.ToString(CultureInfo.InvariantCulture),
            ComboName = cards => cards.Count == 2 ? "One pair" : "High card",
        };

        // Ordinary lines are compared by count, name and value, the others only by their type, so
        // separators count for their place in the sequence.
        var lines = invoice.Build(block).Lines.Select(l => l.ResultType switch
        {
            ResultType.Default => $"{l.Count}|{l.Name}|{l.Value}",
            var t => t.ToString(),
        });

        Assert.Equal([
            "NoneHalf",
            "|Combo One pair|15", "|Combo multiplier|1", "|Score so far|15", "NoneHalf",
            "1|Z7|+2x", "|2 + 2|", "|Multiplier|X4", "|Score so far|60",
            "|Combo High card|4", "|Combo multiplier|1.5", "|Score so far|180", "NoneHalf",
            "NoneHalf", "|Block score|180", "|Block limit|-150", "None", "|Surplus|30",
            "Dashed", "|Z9|+3<sprite=8>", "|Surplus fees|-2<sprite=8>", "|Base reward|+10<sprite=8>",
            "2|Unspent discards|+2<sprite=8>", "None", "2|Attack rewards|10", "|Total reward|+31<sprite=8>",
            "None",
        ], lines);
    }

    /// <summary>
    /// Three sources in order of precedence. A recorded multiplier wins, so 2.5 beats the carrier's
    /// 1. Without record or zibbet, the value per card times the number of cards is divided by the
    /// cards' sum: 37.5 × 2 / (10 + 20) = 2.5. Otherwise the carrier's own value is shown.
    /// </summary>
    public static TheoryData<string, CalculatedBlockLogItem, float[], string> ComboSteps => new()
    {
        // case, the combination's step, the table's record of it, the multiplier line's value
        { "the table's record beats the carrier's own value", new() { action = AnimationActionType.ScorePermZibbet, zibbets = [new Zibbet { value = 1 }], cards = [new Card { value = 10 }] }, [2.5f], "2.5" },
        { "no zibbet: the value per card against the cards' values", new() { action = AnimationActionType.AddScore, cards = [new Card { value = 10 }, new Card { value = 20 }], value = 37.5f }, [], "2.5" },
        { "no record: the carrier's value", new() { action = AnimationActionType.ScorePermZibbet, zibbets = [new Zibbet { value = 3 }], cards = [new Card { value = 4 }] }, [], "3" },
    };

    [Theory]
    [MemberData(nameof(ComboSteps))]
    public void The_combo_multiplier_is_the_one_the_table_applied(string name, CalculatedBlockLogItem step, float[] recorded, string shown)
    {
        var block = Block(1, 75, 20);
        block.calculationLog = [step];
        // The interim score of 75 agrees with the step without a zibbet: two cards at 37.5 each.
        var invoice = new ReceiptInvoice { Texts = Texts, IntermediateScores = [75], ComboMultipliers = recorded, ComboName = _ => "Pair" };

        var result = invoice.Build(block);

        Assert.True(shown == ValueOf(result, "Combo multiplier"), name);
        Assert.Contains(result.Lines, l => l.Name == "Combo Pair");
    }

    [Fact]
    public void No_line_shows_emphasis_markers()
    {
        var result = new ReceiptInvoice { Texts = Texts, DiscardsCount = 1 }.Build(Block(1, 150, 100));

        // Emphasis travels as the IsBold flag, so asterisks must not be left in a caption; lines
        // without a name count as empty.
        Assert.All(result.Lines, l => Assert.DoesNotContain("*", l.Name ?? ""));
        Assert.Contains(result.Lines, l => l is { Name: "Total reward", IsBold: true });
    }
}
