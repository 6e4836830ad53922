/*
 * Checks the path from Arabic text in reading order to text in display order: splitting off
 * bracketed parts, shaping the letters, reversing the parts and breaking lines against a label's
 * width. The static processor is tested directly, then through two components, one that reacts to
 * a locale change and one that acts when it starts. Those component tests need the loop stepped
 * before their result shows. The processor's settings are shared static state, so the test that
 * changes them puts them back.
 */
using Client.Presentation.Text;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Text.Shaping;

namespace Client.Tests.Presentation.Text;

public sealed class ArabicTextProcessorTests : TextLoopTest
{
    /// <summary>
    /// Builds the expected display form by shaping the letters and reversing the characters. It
    /// uses the shaper itself, so the cases check ordering and which parts get shaped, not whether
    /// the shaper picks the right glyph forms. It fits pure Arabic words only, since digits or
    /// brackets would be reversed too.
    /// </summary>
    private static string Display(string arabic) => new(ArabicShaper.Shape(arabic).Reverse().ToArray());

    public static TheoryData<string, string> Cases()
    {
        const string hello = "مرحبا";
        const string world = "دنیا";
        return new()
        {
            // A Latin text is one left-to-right run: unchanged.
            { "Hello world", "Hello world" },
            // Arabic letters shaped into presentation forms and reversed into display order.
            { hello, Display(hello) },
            // Digits keep their order inside an Arabic run.
            { hello + " 123", "123 " + Display(hello) },
            { hello + " 2.5", "2.5 " + Display(hello) },
            // Signs stay with their number.
            { hello + " +30", "+30 " + Display(hello) },
            // A bracket part is never shaped, even with Arabic inside, and the parts swap places.
            { hello + " [" + world + "]", "[" + world + "] " + Display(hello) },
            { "A [k] B {v} C", "C {v} B [k] A" },
            // Placeholders: operators move to the other side; names stay whole.
            { "{x2}", "{2x}" },
            { "{+value}", "{value+}" },
            { "{value*}", "{*value}" },
            { "{count}", "{count}" },
            { "{index}", "{index}" },
            { "{max}", "{max}" },
            { "{+}", "{+}" },
            { "{+value-}", "{-value+}" },
            // Explicit line breaks keep their top-to-bottom order.
            { "abc\ndef", "abc\ndef" },
            { hello + "\n" + world, Display(hello) + "\n" + Display(world) },
            { "", "" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_are_shaped_and_put_in_display_order(string input, string expected)
        => Assert.Equal(expected, ArabicTextProcessor.ProcessArabicText(input));

    /// <summary>
    /// Brackets do not nest: in "[a[b]c]" the first closer ends the part, giving "[a[b]" and "c]".
    /// An opener without a closer takes the rest of the text, a closer without an opener is plain
    /// text, and an empty input gives no parts rather than one empty part.
    /// </summary>
    [Theory]
    [InlineData("abc", new[] { "abc" })]
    [InlineData("a[b]c{d}e", new[] { "a", "[b]", "c", "{d}", "e" })]
    [InlineData("abc {x", new[] { "abc ", "{x" })]
    [InlineData("[a[b]c]", new[] { "[a[b]", "c]" })]
    [InlineData("x]y}z", new[] { "x]y}z" })]
    [InlineData("", new string[0])]
    public void Splitting_keeps_every_character_in_one_part(string input, string[] parts)
    {
        var split = ArabicTextProcessor.SplitStringWithTags(input);
        Assert.Equal(parts, split);
        Assert.Equal(input, string.Concat(split));
    }

    [Fact]
    public void Ordering_reverses_into_a_new_list_and_leaves_a_single_part()
    {
        var parts = new List<string> { "a", "b" };
        Assert.Equal(["b", "a"], ArabicTextProcessor.ApplyRTLOrdering(parts));
        // The caller's list must keep its order, as the reversal goes into a new list.
        Assert.Equal(["a", "b"], parts);
        var one = new List<string> { "a" };
        // With a single part there is nothing to swap, so the same list instance comes back and a
        // caller must not assume a copy.
        Assert.Same(one, ArabicTextProcessor.ApplyRTLOrdering(one));
    }

    private RichTextLabel Label(float width)
    {
        var label = new SceneObject("label").AddComponent<RichTextLabel>();
        label.Block.Metrics = new FixedGlyphMetrics();
        label.Settings = new RichTextSettings { FontSize = 10, Width = width };
        label.Text = "kept";
        return label;
    }

    /// <summary>
    /// The input counts as display order, where the end of the string is the start of the reading.
    /// The line holding "cccc" therefore goes on top. The label only serves for measuring, so its
    /// own text must be intact afterwards.
    /// </summary>
    [Fact]
    public void Line_breaking_puts_the_last_laid_out_line_on_top_and_keeps_the_component_text()
    {
        var label = Label(width: 40);
        label.Text = "kept";
        var lines = ArabicTextProcessor.BreakArabicTextIntoLines(label, "aaaa bbbb cccc").Split('\n');
        Assert.True(lines.Length >= 2, string.Join("|", lines));
        Assert.StartsWith("cccc", lines[0]);
        Assert.StartsWith("aaaa", lines[^1]);
        Assert.Equal("kept", label.Text);
    }

    [Fact]
    public void Line_breaking_of_a_text_that_fits_returns_it_unchanged()
    {
        var label = Label(width: 400);
        // Trailing line breaks are dropped, so the two at the end do not count as extra lines to
        // reorder.
        Assert.Equal("short line", ArabicTextProcessor.BreakArabicTextIntoLines(label, "short line\n\n"));
        // Without a label there is no width to break against, and the Latin text comes back as it
        // was.
        Assert.Equal("x", ArabicTextProcessor.ProcessArabicText((RichTextLabel?)null, "x"));
    }

    [Fact]
    public void The_fixer_reshapes_its_target_at_the_end_of_the_frame_of_a_locale_change_keeping_the_part_order()
    {
        const string hello = "مرحبا";
        var label = Label(width: 400);
        label.Text = hello + "[k]{v}";
        // The fixer leaves the text alone while no right-to-left locale has been selected. After
        // the change to "ar" the text is still untouched until a frame has run. Only the letters
        // are then reshaped: the bracket parts stay behind the word, where ProcessArabicText would
        // have moved them in front.
        var fixer = new SceneObject("fixer").AddComponent<ArabicTextFixerRuntime>(f => f.targetText = label);
        Loop.RunFrames(1);
        Assert.Equal(hello + "[k]{v}", label.Text);
        Assert.True(Localization.TrySelectLocale("ar"));
        Assert.Equal(hello + "[k]{v}", label.Text);
        Loop.RunFrames(1);
        Assert.Equal(Display(hello) + "[k]{v}", label.Text);
        fixer.Enabled = false;
        Assert.True(Localization.TrySelectLocale("fa"));
        Loop.RunFrames(1);
        Assert.Equal(Display(hello) + "[k]{v}", label.Text);
    }

    [Fact]
    public void The_line_breaker_breaks_its_label_once_when_it_starts()
    {
        var label = Label(width: 40);
        label.Text = "aaaa bbbb cccc";
        // Adding the component changes nothing that the test relies on yet; the frame that follows
        // lets it start and rewrite the label's text.
        label.SceneObject.AddComponent<ArabicTextLineBreaker>();
        Loop.RunFrames(1);
        var lines = label.Text.Split('\n');
        Assert.True(lines.Length >= 2, label.Text);
        Assert.StartsWith("cccc", lines[0]);
        Assert.StartsWith("aaaa", lines[^1]);
    }

    [Fact]
    public void Settings_round_trip()
    {
        ArabicTextProcessor.GetSettings(out var showBefore, out var combineBefore, out var hinduBefore);
        try
        {
            ArabicTextProcessor.UpdateSettings(false, true, true);
            ArabicTextProcessor.GetSettings(out bool tashkeel, out bool combine, out bool hindu);
            Assert.Equal((false, true, true), (tashkeel, combine, hindu));
        }
        finally
        {
            // Runs even when an assertion fails, so changed settings cannot leak into other tests
            // of the same static processor.
            ArabicTextProcessor.UpdateSettings(showBefore, combineBefore, hinduBefore);
        }
    }

    /// <summary>
    /// Processing reverses the order, so a second pass over its own output would undo the first.
    /// IsShaped recognises processed text and makes the second call return it unchanged, which lets
    /// several callers process the same string.
    /// </summary>
    [Theory]
    [InlineData("+5 نقاط")]
    [InlineData("متجر زيبت")]
    [InlineData("بلوکت را بازی کن و از پشته بالا برو")]
    [InlineData("[Hearts] مرحبا {value}")]
    public void A_text_shaped_once_is_not_shaped_again_so_it_never_turns_back_into_reading_order(string text)
    {
        string shaped = ArabicTextProcessor.ProcessArabicText(text);
        Assert.True(ArabicTextProcessor.IsShaped(shaped));
        Assert.False(ArabicTextProcessor.IsShaped(text));
        Assert.Equal(shaped, ArabicTextProcessor.ProcessArabicText(shaped));
    }
}
