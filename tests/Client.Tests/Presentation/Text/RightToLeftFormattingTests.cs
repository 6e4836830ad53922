/*
 * Checks the helpers that fetch a localised string, fill in its argument and, for a right-to-left
 * locale, shape it and break it into lines. Entry registers a one-entry table and selects its
 * locale, and Label supplies a measured width for the breaking. The order matters throughout: the
 * argument goes in first, then shaping and breaking work on the finished sentence.
 */
using System.Numerics;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Tests.Presentation.Text;

/// <summary>The right-to-left aware formatting helpers over localised strings and labels.</summary>
public sealed class RightToLeftFormattingTests : TextLoopTest
{
    /// <summary>
    /// Selects the locale as well as adding the table, so a test that calls this has changed the
    /// current locale for everything it does afterwards.
    /// </summary>
    private LocalizedString Entry(string locale, string text)
    {
        Localization.AddTable(new StringTable("UI", locale, new Dictionary<string, string> { ["entry"] = text }));
        Assert.True(Localization.TrySelectLocale(locale));
        return new LocalizedString(Localization, "UI", TableEntryReference.FromName("entry"));
    }

    private RichTextLabel Label(float width)
    {
        var label = new SceneObject("label").AddComponent<RichTextLabel>();
        label.Block.Metrics = new FixedGlyphMetrics();
        label.Settings = new RichTextSettings { FontSize = 10, Width = width };
        return label;
    }

    [Fact]
    public void A_localised_string_is_formatted_with_its_one_argument_in_the_locale_not_the_machine_culture()
    {
        var text = Entry("en", "{0} coins");
        Assert.Equal("2.5 coins", text.GetFormattedLocalizedString(2.5));
        // With no argument the placeholder stays in the text as written.
        Assert.Equal("{0} coins", text.GetFormattedLocalizedString());
    }

    [Fact]
    public void A_named_placeholder_takes_the_argument_member_instead_of_failing()
    {
        var text = Entry("en", "Gives {value} Chips");
        // The name in the braces is looked up as a key of the dictionary, so "{value}" becomes 3.
        Assert.Equal("Gives 3 Chips", text.GetFormattedLocalizedString(new Dictionary<string, object?> { ["value"] = 3 }));
    }

    /// <summary>
    /// Three ways to have no text: no string object, a reference to no entry, and an entry whose
    /// text is empty. None of them may throw.
    /// </summary>
    [Fact]
    public void A_missing_or_empty_localised_string_gives_the_empty_text()
    {
        Assert.Equal("", ((LocalizedString?)null).GetFormattedLocalizedString(1));
        Assert.Equal("", new LocalizedString(Localization, "UI", TableEntryReference.Empty).GetFormattedLocalizedString(1));
        Assert.Equal("", Entry("en", "").GetFormattedLocalizedString(1));
    }

    [Fact]
    public void An_arabic_string_is_formatted_first_and_then_shaped()
    {
        var text = Entry("ar", "لديك {0} عملات");
        string expected = ArabicTextProcessor.ProcessArabicText("لديك 7 عملات");
        Assert.Equal(expected, text.GetFormattedLocalizedString(7, overrideLocale: "ar"));
        // Makes sure processing really alters this sentence, as otherwise the equality above would
        // also hold for unshaped text.
        Assert.NotEqual("لديك 7 عملات", expected);
    }

    [Fact]
    public void With_line_breaking_an_arabic_string_is_broken_into_the_label_lines_first_line_on_top()
    {
        var label = Label(width: 60);
        label.Text = "kept";
        var text = Entry("ar", "{0} {0} {0}");
        // The three words are equal, so the text alone could not reveal a wrong line order. The
        // comparison with ProcessArabicText, given the same label and the filled-in sentence,
        // covers that.
        string broken = text.GetFormattedLocalizedString(label, breakIntoLines: true, argument: "aaaa", overrideLocale: "ar");
        Assert.Equal(ArabicTextProcessor.ProcessArabicText(label, "aaaa aaaa aaaa"), broken);
        Assert.Contains('\n', broken);
        Assert.Equal("kept", label.Text);
        // English is never shaped or broken.
        Assert.Equal("aaaa aaaa aaaa", text.GetFormattedLocalizedString(label, breakIntoLines: true, argument: "aaaa", overrideLocale: "en"));
    }

    /// <summary>
    /// Breaking needs three things at once: the flag, a right-to-left locale and a label that
    /// wraps. The last three checks take away one each and expect the text unchanged. The width
    /// comes from the RectTransform, and the end of the string lands on top because it is where
    /// right-to-left reading starts.
    /// </summary>
    [Fact]
    public void A_wrapping_plain_label_gets_its_lines_last_first_so_the_sentence_starts_on_top()
    {
        var plain = new SceneObject("plain");
        plain.AddComponent<RectTransform>().SizeDelta = new Vector2(60, 40);
        var label = plain.AddComponent<UILabel>(l => l.FontSize = 10);
        string broken = label.GetFormattedString("aaaa bbbb cccc", breakIntoLines: true, overrideLocale: "fa");
        var lines = broken.Split('\n');
        Assert.True(lines.Length >= 2, broken);
        Assert.StartsWith("cccc", lines[0]);
        Assert.StartsWith("aaaa", lines[^1]);
        Assert.Equal("aaaa bbbb cccc", label.GetFormattedString("aaaa bbbb cccc", breakIntoLines: false, overrideLocale: "fa"));
        Assert.Equal("aaaa bbbb cccc", label.GetFormattedString("aaaa bbbb cccc", breakIntoLines: true, overrideLocale: "en"));
        label.WordWrap = false;
        Assert.Equal("aaaa bbbb cccc", label.GetFormattedString("aaaa bbbb cccc", breakIntoLines: true, overrideLocale: "fa"));
    }
}
