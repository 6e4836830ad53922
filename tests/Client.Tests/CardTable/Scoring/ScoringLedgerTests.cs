/*
 * Checks how a log of scoring steps folds into a score and what the ledger records on the way. The
 * tests build steps with small helpers, run them through ScoringStepRules.Fold with a stubbed
 * best-combination answer, and read the results from the ScoringLedger passed in. One test skips
 * the fold and sets the ledger's score and multiplier directly to probe their limits; another
 * calls the permanent-multiplier rules on a bare dictionary. The ledger is filled step by step, so
 * its lists are indexed like the log.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.CardTable.Scoring;

namespace Client.Tests.CardTable.Scoring;

public sealed class ScoringLedgerTests
{
    /// <summary>
    /// The rank is fixed because the tests hand Fold a ready combination through a lambda; only the
    /// card's value matters to the expected sums.
    /// </summary>
    private static Card C(float value, string id = "") => new() { uniqueId = id, value = value, rank = 5 };

    private static Zibbet Z(float value, ushort consumable = 0) => new() { uniqueId = "z", value = value, consumable = consumable };

    /// <summary>
    /// Passing no zibbet leaves the list null rather than empty, which is how the AddScore 4 step
    /// over two cards gets its plain 4 + 4.
    /// </summary>
    private static CalculatedBlockLogItem Step(AnimationActionType action, float? value = null, Card[]? cards = null, params Zibbet[] zibbets) =>
        new() { action = action, value = value, cards = cards?.ToList(), zibbets = zibbets.Length > 0 ? zibbets.ToList() : null };

    /// <summary>
    /// Columns are the name, the log, the running score after each step, the formula at each step
    /// and the final score. A -1 marks a multiplier step whose run goes on; the run's last step
    /// shows the result: 10 x (2 + 3) x 1.5 = 75. A per-card value is split first: 10 over three
    /// cards adds 3 x 3 = 9, and a multiplier of 6 over three cards fits 2 x 2 x 2 = 8. Cards 2 and
    /// 5 with a zibbet of 3 add 7 x 3 = 21. Skipped steps still get an entry that repeats the
    /// score.
    /// </summary>
    public static TheoryData<string, CalculatedBlockLogItem[], int[], string[], ulong> Logs => new()
    {
        {
            "add run then score",
            [
                Step(AnimationActionType.AddScore, 10, cards: null, Z(0)),
                Step(AnimationActionType.AddTempMult, 2, null, Z(0)),
                Step(AnimationActionType.AddTempMult, 3, null, Z(0)),
                Step(AnimationActionType.MultTempMult, 1.5f, null, Z(0)),
                Step(AnimationActionType.AddScore, 4, null, Z(0)),
            ],
            [10, -1, -1, 75, 79], ["", "", "", "(2 + 3) X 1.5", ""], 79
        },
        {
            "mult then add reads in its order: 1 X 2 + 1",
            [
                Step(AnimationActionType.AddScore, 5, null, Z(0)),
                Step(AnimationActionType.MultTempMult, 2, null, Z(0)),
                Step(AnimationActionType.AddTempMult, 1, null, Z(0)),
            ],
            [5, -1, 15], ["", "", "1 X 2 + 1"], 15
        },
        {
            "a mult between adds reads in its order",
            [
                Step(AnimationActionType.AddScore, 10, null, Z(0)),
                Step(AnimationActionType.AddTempMult, 2, null, Z(0)),
                Step(AnimationActionType.MultTempMult, 1.5f, null, Z(0)),
                Step(AnimationActionType.AddTempMult, 1, null, Z(0)),
            ],
            [10, -1, -1, 40], ["", "", "", "2 X 1.5 + 1"], 40
        },
        {
            "an added half on an unset multiplier halves the score: adds start from 0",
            [Step(AnimationActionType.AddScore, 30, null, Z(0)), Step(AnimationActionType.AddTempMult, 0.5f, null, Z(0))],
            [30, 15], ["", "0.5"], 15
        },
        {
            "single mult step",
            [Step(AnimationActionType.AddScore, 7, null, Z(0)), Step(AnimationActionType.MultTempMult, 3, null, Z(0))],
            [7, 21], ["", "X3"], 21
        },
        {
            "div keeps the pending mult",
            [
                Step(AnimationActionType.AddScore, 40, null, Z(0)),
                Step(AnimationActionType.AddTempMult, 2, null, Z(0)),
                Step(AnimationActionType.DivScore, 4, null, Z(0)),
            ],
            [40, 80, 20], ["", "2", ""], 20
        },
        {
            "div by zero is skipped",
            [Step(AnimationActionType.AddScore, 9, null, Z(0)), Step(AnimationActionType.DivScore, 0, null, Z(0))],
            [9, 9], ["", ""], 9
        },
        {
            "perm-multiplier change then perm score",
            [
                Step(AnimationActionType.ChangePermMult, (float)Combination.OnePair, null, Z(3)),
                Step(AnimationActionType.ScorePermZibbet, null, [C(4, "a"), C(6, "b")], Z(0)),
            ],
            [0, 30], ["", ""], 30
        },
        {
            "consumable removal, destroy and create leave the score",
            [
                Step(AnimationActionType.AddScore, 12, null, Z(0, consumable: 1)),
                Step(AnimationActionType.Destroy, null, [C(3, "a")], Z(0)),
                Step(AnimationActionType.Create, null, [C(3, "n")], Z(0)),
            ],
            [12, 12, 12], ["", "", ""], 12
        },
        {
            "per-card temp mult: value 6 over 3 cards",
            [
                Step(AnimationActionType.AddScore, 1, null, Z(0)),
                Step(AnimationActionType.MultTempMult, 6, [C(1), C(1), C(1)], Z(0)),
            ],
            [1, 8], ["", "X6"], 8
        },
        {
            "add score for each card and repeated card scores",
            [
                Step(AnimationActionType.AddScoreForEachCard, 10, [C(1), C(1), C(1)], Z(0)),
                Step(AnimationActionType.AddScore, null, [C(2), C(5)], Z(3)),
                Step(AnimationActionType.AddScore, 4, [C(9), C(9)]),
            ],
            [9, 30, 38], ["", "", ""], 38
        },
        {
            "a step without the value it needs is skipped",
            [Step(AnimationActionType.AddScore, 5, null, Z(0)), Step(AnimationActionType.AddScore, null, null, Z(0))],
            [5, 5], ["", ""], 5
        },
    };

    /// <summary>
    /// Compares whole lists, so a step that records no entry, or two, fails the case even when the
    /// final score is right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Logs))]
    public void A_log_folds_to_its_running_score_markers_and_formula_texts(string name, CalculatedBlockLogItem[] log, int[] scores, string[] formulas, ulong final)
    {
        // The name only labels the case in the test report; the discard keeps the parameter
        // counted as used.
        _ = name;
        // Formula texts contain decimals such as 1.5, whose separator follows the current culture,
        // so the culture is pinned for the fold and put back in the finally block even when an
        // assertion throws.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var ledger = new ScoringLedger();
            // The multiplier map starts empty and the stub answers OnePair, the same combination
            // that the perm-change case raises to 3, hence its (4 + 6) x 3 = 30.
            var shown = ScoringStepRules.Fold(log, new Dictionary<Combination, float>(), _ => Combination.OnePair, ledger);

            Assert.Equal(scores, ledger.IntermediateScores);
            Assert.Equal(formulas, ledger.MultFormulas.Select(f => f.formula));
            Assert.Equal(final, shown);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A run's entry sits at the index of its last multiplier step, here 2, and holds the text, the
    /// product (2 + 3) x 1.5 = 7.5 and the 3 steps it spans.
    /// </summary>
    [Fact]
    public void A_run_formula_carries_its_multiplier_and_step_count_at_its_last_step()
    {
        var ledger = new ScoringLedger();
        CalculatedBlockLogItem[] log =
        [
            Step(AnimationActionType.AddTempMult, 2, null, Z(0)),
            Step(AnimationActionType.AddTempMult, 3, null, Z(0)),
            Step(AnimationActionType.MultTempMult, 1.5f, null, Z(0)),
            Step(AnimationActionType.AddScore, 1, null, Z(0)),
        ];
        ScoringStepRules.Fold(log, new(), _ => Combination.HighCard, ledger);

        // The expected text is formatted with the current culture because this test, unlike the
        // theory above, does not pin one.
        Assert.Equal(new(string.Format(CultureInfo.CurrentCulture, "(2 + 3) X {0}", 1.5f), 7.5f, 3), ledger.MultFormulas[2]);
        // The AddScore step after the run gets an empty entry, so the formula is not repeated once
        // the run has been applied.
        Assert.Equal(new("", 0, 0), ledger.MultFormulas[3]);
    }

    /// <summary>
    /// The shown score is score times multiplier, cut to a whole number and clamped: NaN and -100
    /// give 0, 3e30 stops at the ulong maximum, and 10.9 x 2 = 21.8 shows as 21. The 32-bit form
    /// has its own ceiling, so 5e9 fits the ulong but is capped as an int.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 0UL, 0)]
    [InlineData(-50f, 2f, 0UL, 0)]
    [InlineData(3e30f, 1f, ulong.MaxValue, int.MaxValue)]
    [InlineData(5e9f, 1f, 5_000_000_000UL, int.MaxValue)]
    [InlineData(10.9f, 2f, 21UL, 21)]
    public void The_shown_score_is_held_to_its_range(float score, float mult, ulong shown, int intermediate)
    {
        var pushed = new List<ulong>();
        var ledger = new ScoringLedger { ShownScorePushed = pushed.Add };
        ledger.TempScore = score;
        ledger.TempMult = mult;

        Assert.Equal(shown, ledger.ShownScore);
        Assert.Equal(intermediate, ledger.ShownScore32);
        // Only the last push is compared, because an earlier one may come from the score alone,
        // before the multiplier was set.
        Assert.Equal(shown, pushed[^1]);
    }

    [Fact]
    public void A_perm_change_for_a_missing_combination_starts_from_one_and_a_later_perm_score_uses_the_new_value()
    {
        var perms = new Dictionary<Combination, float>();
        // The step's value carries the combination as a number, 5 being Flush here, while the
        // zibbet's value 4 is the new multiplier.
        var old = ScoringStepRules.ChangePermMult(Step(AnimationActionType.ChangePermMult, 5, null, Z(4)), perms);

        // The return value is the multiplier before the change; a combination absent from the map
        // counts as 1.
        Assert.Equal(1f, old);
        Assert.Equal(4f, perms[Combination.Flush]);
        Assert.Equal(4f, ScoringStepRules.PermMultiplier(Combination.Flush, perms));
    }
}
