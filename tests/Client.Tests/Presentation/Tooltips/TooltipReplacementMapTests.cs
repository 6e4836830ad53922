using Client.Presentation.Localization;
using Client.Presentation.Tooltips;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipReplacementMapTests
{
    private static readonly FormattingIndex Red = new() { Type = FormattingType.Red, Pattern = @"x\d+ Mult", Prefix = "<r>", Postfix = "</r>" };
    private static readonly FormattingIndex Blue = new() { Type = FormattingType.Blue, Pattern = @"\+\d+", Prefix = "<b>", Postfix = "</b>" };
    private static readonly FormattingIndex Digits = new() { Type = FormattingType.Yellow, Pattern = @"\d+", Prefix = "<y>", Postfix = "</y>" };
    private static readonly FormattingIndex Group = new() { Type = FormattingType.Yellow, Pattern = @"\$(\d+) coins", Prefix = "<y>", Postfix = "</y>" };
    private static readonly FormattingIndex PlusThreeMult = new() { Type = FormattingType.Red, Pattern = @"\+3(?= Mult)", Prefix = "<r>", Postfix = "</r>" };

    private static readonly Dictionary<string, FormattingIndex[]> RuleSets = new()
    {
        ["red+blue"] = [Red, Blue],
        ["blue"] = [Blue],
        ["digits"] = [Digits],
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
    [InlineData("blue", "Gain microchips", true, "Gain microchips", "")]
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
        Assert.Equal(reports, string.Join("|", matches.Select(m => $"{m.Value}:{m.Type}:{m.WordIndex}")));
    }

    [Fact]
    public void Reports_carry_their_rule()
    {
        Map(Red, Blue).GetReplacementText("+30", out var matches, withReplace: true);
        var report = Assert.Single(matches);
        Assert.Equal((Blue.Pattern, "<b>", "</b>"), (report.Pattern, report.Prefix, report.Postfix));
    }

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
        var map = Map(Blue, new FormattingIndex { Type = FormattingType.Red, Pattern = @"(a+)+$" });
        string text = "[Hearts] +2 " + new string('a', 40) + "!";
        string result = map.GetReplacementText(text, out var matches, true);
        Assert.Equal("<color=#F00>♥</color> +2 " + new string('a', 40) + "!", result);
        Assert.Empty(matches);
        Assert.True(log.Contains(LogLevel.Error, "[TooltipReplacementMap] Highlighting gave up"));
    }
}
