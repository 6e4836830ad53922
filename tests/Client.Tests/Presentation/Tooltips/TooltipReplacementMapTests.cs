/*
 * Runs descriptions through TooltipReplacementMap.GetReplacementText and checks both the text and
 * the list of matches it reports. Bracketed keys and listed terms are replaced with localised
 * words or icons, and the formatting rules then mark what they match. Each report names the
 * matched value and which occurrence of that value it is, so that a highlight can later be placed
 * behind the right one. The map also has static settings for time limits, which the last test
 * changes and puts back.
 */
using Client.Presentation.Localization;
using Client.Presentation.Tooltips;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipReplacementMapTests
{
    /// <summary>
    /// The pattern is written in another case than the "X2 mult" it has to match, because rules
    /// ignore case.
    /// </summary>
    private static readonly FormattingIndex Red = new() { Type = FormattingType.Red, Pattern = @"x\d+ Mult", Prefix = "<r>", Postfix = "</r>" };
    private static readonly FormattingIndex Blue = new() { Type = FormattingType.Blue, Pattern = @"\+\d+", Prefix = "<b>", Postfix = "</b>" };
    private static readonly FormattingIndex Digits = new() { Type = FormattingType.Yellow, Pattern = @"\d+", Prefix = "<y>", Postfix = "</y>" };
    /// <summary>
    /// When a pattern has a capture group, the group alone is kept: "$12 coins" becomes "12", even
    /// with markup off.
    /// </summary>
    private static readonly FormattingIndex Group = new() { Type = FormattingType.Yellow, Pattern = @"\$(\d+) coins", Prefix = "<y>", Postfix = "</y>" };
    /// <summary>
    /// The prefix itself contains digits that the pattern would match, which shows that inserted
    /// tags are neither matched again nor counted as occurrences.
    /// </summary>
    private static readonly FormattingIndex DarkDigits = new() { Type = FormattingType.Yellow, Pattern = @"\d+", Prefix = "<color=#1B2233>", Postfix = "</color>" };
    /// <summary>
    /// The lookahead requires " Mult" after the number but leaves it out of the match, so the value
    /// reported is just "+3".
    /// </summary>
    private static readonly FormattingIndex PlusThreeMult = new() { Type = FormattingType.Red, Pattern = @"\+3(?= Mult)", Prefix = "<r>", Postfix = "</r>" };

    /// <summary>
    /// Order within a set matters: where two rules match the same characters the earlier one wins,
    /// as the last two sets show with "+3 Mult".
    /// </summary>
    private static readonly Dictionary<string, FormattingIndex[]> RuleSets = new()
    {
        ["red+blue"] = [Red, Blue],
        ["blue"] = [Blue],
        ["digits"] = [Digits],
        ["dark-digits"] = [DarkDigits],
        ["group"] = [Group],
        ["plus-three-mult"] = [PlusThreeMult],
        ["blue-first"] = [Blue, PlusThreeMult],
        ["mult-first"] = [PlusThreeMult, Blue],
    };

    private static TooltipReplacementMap Map(params FormattingIndex[] rules)
    {
        var service = new LocalizationService(null, [new Locale("en", "English")]);
        service.AddTable(new StringTable("Tooltips", "en", new Dictionary<string, string>
        {
            ["suit_Hearts"] = "Hearts", ["chips"] = "Chips", ["consumable"] = "Consumable",
        }));
        // With markup on, a bracketed key becomes its prefix and postfix; with markup off, it
        // becomes the localised word. A rule with ShowInInvoice false leaves nothing in plain
        // text, so "[Once] +2" turns into " +2". Key names ignore case, and an unknown key such as
        // "[Spades]" stays as written. The dictionary maps a plain term to a localisation key;
        // terms also ignore case and are replaced inside longer words, but not inside tags.
        return new TooltipReplacementMap(rules,
            [
                new TooltipKeyRule("Hearts", "suit_Hearts", "<color=#F00>♥", "</color>"),
                new TooltipKeyRule("Once", "consumable", "<sprite=4>", "", ShowInInvoice: false),
            ],
            new Dictionary<string, string> { ["CHIPS"] = "chips" }, service);
    }

    // Rules, input, markup on, expected text, expected reports as "value:type:wordIndex" joined by "|".
    [Theory]
    [InlineData("red+blue", "Gain +30 CHIPS and X2 mult", true, "Gain <b>+30</b> Chips and <r>X2 mult</r>", "+30:Blue:0|X2 mult:Red:0")]
    [InlineData("red+blue", "[hearts] gives +3", false, "Hearts gives +3", "+3:Blue:0")]
    [InlineData("red+blue", "[HEARTS] card", true, "<color=#F00>♥</color> card", "")]
    [InlineData("red+blue", "[Once] +2", true, "<sprite=4> <b>+2</b>", "+2:Blue:0")]
    [InlineData("red+blue", "[Once] +2", false, " +2", "+2:Blue:0")]
    [InlineData("red+blue", "[Spades] stays", true, "[Spades] stays", "")]
    [InlineData("blue", "Gain CHIPS", true, "Gain Chips", "")]
    [InlineData("blue", "Gain chips", true, "Gain Chips", "")]
    [InlineData("blue", "Gain microchips", true, "Gain microChips", "")]
    [InlineData("blue", "MICROCHIPS: +2", false, "MICROChips: +2", "+2:Blue:0")]
    [InlineData("blue", "<color=#chips>+2</color>", true, "<color=#chips><b>+2</b></color>", "+2:Blue:0")]
    [InlineData("digits", "[Hearts] 0 and 0", true, "<color=#F00>♥</color> <y>0</y> and <y>0</y>", "0:Yellow:0|0:Yellow:1")]
    [InlineData("dark-digits", "2 and 2 and 3", true, "<color=#1B2233>2</color> and <color=#1B2233>2</color> and <color=#1B2233>3</color>", "2:Yellow:0|2:Yellow:1|3:Yellow:0")]
    [InlineData("digits", "<sprite=12> 5 and <sprite=3>", true, "<sprite=12> <y>5</y> and <sprite=3>", "5:Yellow:0")]
    [InlineData("digits", "7 and 7 and 7", false, "7 and 7 and 7", "7:Yellow:0|7:Yellow:1|7:Yellow:2")]
    [InlineData("plus-three-mult", "+3 Chips, +3 Mult", true, "+3 Chips, <r>+3</r> Mult", "+3:Red:1")]
    [InlineData("group", "Win $12 coins now", true, "Win <y>12</y> now", "12:Yellow:0")]
    [InlineData("group", "Win $12 coins now", false, "Win 12 now", "12:Yellow:0")]
    [InlineData("blue-first", "+3 Mult", true, "<b>+3</b> Mult", "+3:Blue:0")]
    [InlineData("mult-first", "+3 Mult", true, "<r>+3</r> Mult", "+3:Red:0")]
    public void Markup_cases(string rules, string text, bool withReplace, string expected, string reports)
    {
        string result = Map(RuleSets[rules]).GetReplacementText(text, out var matches, withReplace);
        Assert.Equal(expected, result);
        // The index counts earlier occurrences of the same value in the visible text, whether or
        // not a rule marked them. In "+3 Chips, +3 Mult" only the second "+3" matches, and it is
        // reported as 1. In "2 and 2 and 3" the 3 starts again at 0.
        Assert.Equal(reports, string.Join("|", matches.Select(m => $"{m.Value}:{m.Type}:{m.WordIndex}")));
    }

    [Fact]
    public void Reports_carry_their_rule()
    {
        Map(Red, Blue).GetReplacementText("+30", out var matches, withReplace: true);
        var report = Assert.Single(matches);
        Assert.Equal((Blue.Pattern, "<b>", "</b>"), (report.Pattern, report.Prefix, report.Postfix));
    }

    /// <summary>
    /// Null comes back as null and not as an empty string, while the list of matches is never null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_input_returns_at_once_with_an_empty_list(string? text)
    {
        Assert.Equal(text, Map(Red, Blue).GetReplacementText(text!, out var matches, true));
        Assert.Empty(matches);
    }

    [Fact]
    public void A_pattern_running_into_the_time_out_leaves_the_text_unhighlighted_and_logs_it()
    {
        using var log = LogCapture.Start();
        // Nested repeats force the pattern to try exponentially many ways to split the forty
        // letters before the "!" makes it fail. The limit is passed explicitly because the default
        // one is infinite in a fixed-step run.
        var map = new TooltipReplacementMap([Blue, new FormattingIndex { Type = FormattingType.Red, Pattern = @"(a+)+$" }],
            [new TooltipKeyRule("Hearts", "suit_Hearts", "<color=#F00>♥", "</color>")], patternTimeLimit: TooltipReplacementMap.MatchTimeout);
        string text = "[Hearts] +2 " + new string('a', 40) + "!";
        string result = map.GetReplacementText(text, out var matches, true);
        // One rule running out of time drops every highlight, even the "+2" that the blue rule
        // matches, but the replaced key remains.
        Assert.Equal("<color=#F00>♥</color> +2 " + new string('a', 40) + "!", result);
        Assert.Empty(matches);
        Assert.True(log.Contains(LogLevel.Error, "[TooltipReplacementMap] Highlighting gave up"));
    }

    // Our own tag pattern may never give up: under load it timed out and took every highlight with it. A designer's
    // pattern keeps its limit, except in a fixed-step run, whose pictures must not depend on the machine's load.
    [Theory]
    [InlineData(false, 50.0)]
    [InlineData(true, -1.0)]
    public void Only_a_designers_pattern_has_a_time_limit_and_none_in_a_fixed_step_run(bool fixedStep, double limitMs)
    {
        // The flag is static and shared with other tests, so its old value is restored in the
        // finally block.
        bool before = TooltipReplacementMap.FixedStepRun;
        TooltipReplacementMap.FixedStepRun = fixedStep;
        try
        {
            Assert.Equal(System.Text.RegularExpressions.Regex.InfiniteMatchTimeout, TooltipReplacementMap.TagPattern.MatchTimeout);
            var limit = TooltipReplacementMap.DesignerPatternTimeLimit;
            // Attribute arguments must be constants, so -1 stands for an infinite limit.
            Assert.Equal(limitMs, limit == System.Text.RegularExpressions.Regex.InfiniteMatchTimeout ? -1.0 : limit.TotalMilliseconds);
            // A map built without a limit takes the default, so the flag has to be set before the
            // map is built.
            Assert.Equal(limit, Map(Digits).PatternTimeLimit);
        }
        finally
        {
            TooltipReplacementMap.FixedStepRun = before;
        }
    }
}
