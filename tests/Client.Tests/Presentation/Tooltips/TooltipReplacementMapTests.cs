using System.Text.RegularExpressions;
using Client.Presentation.Localization;
using Client.Presentation.Tooltips;
using Runtime.Localization;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipReplacementMapTests
{
    private static readonly FormattingIndex Red = new() { Type = FormattingType.Red, Pattern = @"x\d+ Mult", Prefix = "<r>", Postfix = "</r>" };
    private static readonly FormattingIndex Blue = new() { Type = FormattingType.Blue, Pattern = @"\+\d+", Prefix = "<b>", Postfix = "</b>" };

    private static TooltipReplacementMap Map(params FormattingIndex[] rules)
    {
        var service = new LocalizationService(null, [new Locale("en", "English")]);
        service.AddTable(new StringTable("Tooltips", "en", new Dictionary<string, string> { ["suit_Hearts"] = "Hearts", ["chips"] = "Chips" }));
        return new TooltipReplacementMap(rules.Length == 0 ? [Red, Blue] : rules,
            [new TooltipKeyRule("Hearts", "suit_Hearts", "<color=#F00>♥", "</color>")],
            new Dictionary<string, string> { ["CHIPS"] = "chips" }, service);
    }

    [Fact]
    public void Formatted_words_are_wrapped_and_reported_in_text_order()
    {
        string text = Map().GetReplacementText("Gain +30 CHIPS and X2 mult", out var matches, withReplace: true);
        Assert.Equal("Gain <b>+30</b> Chips and <r>X2 mult</r>", text);
        Assert.Equal([("+30", FormattingType.Blue, 0), ("X2 mult", FormattingType.Red, 0)], matches.Select(m => (m.Value, m.Type, m.WordIndex)));
        Assert.Equal("<b>", matches[0].Prefix);
    }

    [Fact]
    public void Without_replace_words_stay_bare_and_keys_become_their_text()
    {
        string text = Map().GetReplacementText("[hearts] gives +3", out var matches, withReplace: false);
        Assert.Equal("Hearts gives +3", text);
        Assert.Single(matches);
    }

    [Fact]
    public void Bracketed_keys_get_their_markup_case_insensitively()
        => Assert.Equal("<color=#F00>♥</color> card", Map().GetReplacementText("[HEARTS] card"));

    [Theory]
    [InlineData("Gain CHIPS", "Gain Chips")]
    [InlineData("Gain chips", "Gain Chips")]
    [InlineData("Gain microchips", "Gain microchips")]
    public void Plain_keys_become_their_text_as_whole_words_without_regard_to_case(string text, string replaced)
        => Assert.Equal(replaced, Map(Blue).GetReplacementText(text));

    [Fact]
    public void A_repeated_word_reports_which_occurrence_was_formatted()
    {
        var map = Map(Blue with { Pattern = @"\+3(?= Mult)" });
        map.GetReplacementText("+3 Chips, +3 Mult", out var matches, withReplace: true);
        Assert.Equal(1, Assert.Single(matches).WordIndex);
    }

    [Fact]
    public void Sprite_and_other_tags_pass_unchanged()
    {
        var map = Map(new FormattingIndex { Type = FormattingType.Yellow, Pattern = @"\d+", Prefix = "<y>", Postfix = "</y>" });
        Assert.Equal("<sprite=12> <y>5</y>", map.GetReplacementText("<sprite=12> 5", out var matches, true));
        Assert.Single(matches);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_input_returns_at_once_with_an_empty_list(string? text)
    {
        Assert.Equal(text, Map().GetReplacementText(text!, out var matches, true));
        Assert.Empty(matches);
    }

    [Fact]
    public void A_pattern_running_into_the_match_time_out_fails_the_call()
    {
        var map = Map(new FormattingIndex { Type = FormattingType.Red, Pattern = @"(a+)+$" });
        Assert.Throws<RegexMatchTimeoutException>(() => map.GetReplacementText(new string('a', 40) + "!", out _, true));
    }
}
