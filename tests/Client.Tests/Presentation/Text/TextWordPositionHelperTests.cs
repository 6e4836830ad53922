/*
 * Measures words and tokens in a laid-out RichTextLabel and checks the centre and size that
 * TextWordPositionHelper returns. Most checks compare a label holding markup with a plain label
 * that draws the same characters, so no pixel values are written down. Lookups that fail return
 * null and log a warning or message, which LogCapture collects; the capture must start before the
 * call.
 */
using Client.Presentation.Text;
using Runtime.Core;
using Runtime.Logging;
using Runtime.RichText;

namespace Client.Tests.Presentation.Text;

public sealed class TextWordPositionHelperTests : TextLoopTest
{
    /// <summary>
    /// Every label gets the same metrics, font size and width, so bounds taken from two labels can
    /// be compared directly.
    /// </summary>
    private static RichTextLabel Label(string text)
    {
        var label = new SceneObject("label").AddComponent<RichTextLabel>();
        label.Block.Metrics = new FixedGlyphMetrics();
        label.Settings = new RichTextSettings { FontSize = 10, Width = 400 };
        label.Text = text;
        return label;
    }

    [Fact]
    public void A_missing_occurrence_is_logged_and_measures_nothing()
    {
        using var capture = LogCapture.Start();
        // Occurrences count from zero: this text holds numbers 0 and 1, so 2 is the first one
        // missing.
        var (centre, size) = TextWordPositionHelper.GetBoundsForToken(Label("+3 and +3"), 2, "+3");
        Assert.Null(centre);
        Assert.Null(size);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message == "OccurrenceIndex 2 of '+3' token is not found.");
    }

    /// <summary>
    /// The characters "&lt;b&gt;b" do occur in the raw text, but the first three form a tag and are
    /// never drawn, so there are no glyphs to measure.
    /// </summary>
    [Fact]
    public void A_token_that_is_partly_a_tag_is_not_measured()
    {
        using var capture = LogCapture.Start();
        var (centre, _) = TextWordPositionHelper.GetBoundsForToken(Label("<b>bold</b>"), 0, "<b>b");
        Assert.Null(centre);
        Assert.True(capture.Contains(LogLevel.Warning, "cannot be related to the laid-out characters"));
    }

    // "#FF8A80" holds the token twice where no reader sees it: the second 8 on screen is still occurrence 1.
    [Theory]
    [InlineData("<color=#FF8A80>♥</color> 8 and 8", 1)]
    [InlineData("<color=#FF8A80>♥</color> 8 and 8", 0)]
    public void Occurrences_inside_a_tag_are_not_counted(string text, int occurrence)
    {
        var (centre, size) = TextWordPositionHelper.GetBoundsForToken(Label(text), occurrence, "8");
        var (plainCentre, plainSize) = TextWordPositionHelper.GetBoundsForToken(Label("♥ 8 and 8"), occurrence, "8");
        // Without this check two failed lookups would compare equal, null with null.
        Assert.NotNull(centre);
        Assert.Equal(plainCentre, centre);
        Assert.Equal(plainSize, size);
    }

    [Fact]
    public void A_token_inside_markup_is_measured_on_its_drawn_characters()
    {
        var label = Label("Gain <color=#FFFFFF>+30</color> Chips");
        var (centre, size) = TextWordPositionHelper.GetBoundsForToken(label, 0, "+30");
        var (plainCentre, plainSize) = TextWordPositionHelper.GetBoundsForToken(Label("Gain +30 Chips"), 0, "+30");
        Assert.Equal(plainCentre, centre);
        Assert.Equal(plainSize, size);
        Assert.True(size!.Value.X > 0f);
    }

    [Fact]
    public void A_word_joins_the_decimals_after_its_point_and_the_sign_before_it()
    {
        // Word 1 is only the "2", yet its box grows to cover "+2.5", so its width must equal that
        // of the whole token.
        var label = Label("x +2.5 y");
        // Words: x, 2, 5, y.
        var (_, joined) = TextWordPositionHelper.GetWordCenterPosition(label, 1, out int offset);
        var (_, token) = TextWordPositionHelper.GetBoundsForToken(label, 0, "+2.5");
        Assert.Equal(0, offset);
        Assert.Equal(token!.Value.X, joined!.Value.X, 3);
    }

    [Fact]
    public void A_word_number_out_of_range_is_logged()
    {
        // The range in the message is inclusive: two words give 0 to 1.
        using var capture = LogCapture.Start();
        var (centre, _) = TextWordPositionHelper.GetWordCenterPosition(Label("one two"), 5, out _);
        Assert.Null(centre);
        Assert.Contains(capture.Entries, e => e.Message == "Word index 5 is out of range (0 - 1).");
    }
}
