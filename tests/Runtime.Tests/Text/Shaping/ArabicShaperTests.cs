/*
 * Shapes Arabic and Persian text into presentation forms and compares the result with written-out
 * code points, and the table backend with the HarfBuzz backend. The word lists feed both kinds of
 * test, so a word added to ShapedWords is checked on each backend. ArabicShaper.FontPath is static
 * and decides which backend is picked when the caller names none, so a test that changes it must
 * put the default path back.
 */
using Runtime.Text.Shaping;

namespace Runtime.Tests.Text.Shaping;

public class ArabicShaperTests
{
    /// <summary>
    /// Marks stay separate and digits stay as typed, so only the joining of letters can change the
    /// text.
    /// </summary>
    private static readonly ArabicShapingOptions Plain = new(ShowTashkeel: true, CombineTashkeel: false, UseHinduNumbers: false);

    /// <summary>
    /// Expected forms are in reading order, the first typed letter first. Lam followed by alef
    /// becomes one character, so the four letters of the first word give three forms.
    /// </summary>
    public static TheoryData<string, string> ShapedWords => new()
    {
        { "سلام", "\uFEB3\uFEFC\uFEE1" },            // seen initial, lam-alef final, meem isolated
        { "لا", "\uFEFB" },                          // lam-alef isolated
        { "إلى", "\uFE87\uFEDF\uFEF0" },              // alef-hamza-below isolated, lam initial, alef maksura final
        { "بيت", "\uFE91\uFEF4\uFE96" },              // initial, medial, final
        { "پگاه", "\uFB58\uFB95\uFE8E\uFEE9" },        // peh initial, gaf medial, alef final, heh isolated
        { "چای", "\uFB7C\uFE8E\uFBFC" },              // tcheh initial, alef final, farsi yeh isolated
        { "ژاله", "\uFB8A\uFE8D\uFEDF\uFEEA" },        // jeh isolated, alef isolated, lam initial, heh final
        { "کی", "\uFB90\uFBFD" },                     // keheh initial, farsi yeh final
        { "123", "123" },
        { "Zibbet 7", "Zibbet 7" },
        { "سلام 123 abc", "\uFEB3\uFEFC\uFEE1 123 abc" },
        { "[key] {value}", "[key] {value}" },
    };

    public static TheoryData<string> AgreementWords()
    {
        var data = new TheoryData<string>
        {
            "سلام", "لا", "مرحبا", "السلام عليكم", "العربية", "كتاب", "مدرسة", "شكرا", "إلى", "أنا", "مستشفى", "بيت",
            "لأن", "لآلئ", "سؤال", "هيئة", "ضوء", "ظلام", "غزال", "ثعلب", "طاولة", "ذهب", "خبز", "قلم",
            "پگاه", "چای", "ژاله", "گربه", "کتاب", "فارسی", "خداحافظ", "پنجشنبه", "یک", "می\u200Cروم", "آبی",
            "سلام 123 abc", "قيمة: 12", // the lone lam between tatweels is among the letters below
        };
        return data;
    }

    /// <summary>
    /// Tatweel (U+0640) joins on both sides, so putting it after, before or around a letter asks
    /// for its initial, final or medial form; the bare letter asks for the isolated one. A letter
    /// that does not join forwards must give the same answer from both backends too.
    /// </summary>
    public static TheoryData<string> EveryLetterInEveryPosition()
    {
        var data = new TheoryData<string>();
        foreach (char letter in ArabicLetters.Letters)
        {
            data.Add($"{letter}");
            data.Add($"\u0640{letter}");
            data.Add($"{letter}\u0640");
            data.Add($"\u0640{letter}\u0640");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapedWords))]
    public void Table_path_gives_the_presentation_forms(string input, string expected)
        => Assert.Equal(Codepoints(expected), Codepoints(ArabicShaper.Shape(input, Plain, ArabicShapingBackend.Table)));

    [Theory]
    [MemberData(nameof(ShapedWords))]
    public void HarfBuzz_path_gives_the_presentation_forms(string input, string expected)
        => Assert.Equal(Codepoints(expected), Codepoints(ArabicShaper.Shape(input, Plain, ArabicShapingBackend.HarfBuzz)));

    [Theory]
    [MemberData(nameof(AgreementWords))]
    [MemberData(nameof(EveryLetterInEveryPosition))]
    public void HarfBuzz_and_table_paths_agree(string input)
        => Assert.Equal(
            Codepoints(ArabicShaper.Shape(input, Plain, ArabicShapingBackend.Table)),
            Codepoints(ArabicShaper.Shape(input, Plain, ArabicShapingBackend.HarfBuzz)));

    [Theory]
    [InlineData("بَيْت")]
    [InlineData("مُحَمَّد")]
    [InlineData("مُحَمَّد ١٢٣")]
    [InlineData("لَا")]
    public void Both_paths_agree_on_vowelled_text_with_every_option(string input)
    {
        // The last set drops the marks and turns on Hindu digits, which the input with ١٢٣ also
        // passes through.
        foreach (var options in new[] { Plain, ArabicShapingOptions.Default, new ArabicShapingOptions(false, false, true) })
        {
            Assert.Equal(
                Codepoints(ArabicShaper.Shape(input, options, ArabicShapingBackend.Table)),
                Codepoints(ArabicShaper.Shape(input, options, ArabicShapingBackend.HarfBuzz)));
        }
    }

    /// <summary>
    /// Beh, yeh and teh keep their initial, medial and final forms whether or not the fatha (064E)
    /// and sukun (0652) between them remain, so a mark must not break the join.
    /// </summary>
    [Theory]
    [InlineData(true, false, "\uFE91\u064E\uFEF4\u0652\uFE96")]   // marks kept where they were; joining skips them
    [InlineData(false, false, "\uFE91\uFEF4\uFE96")]               // marks dropped
    public void Vowel_marks_are_kept_or_dropped(bool show, bool combine, string expected)
        => Assert.Equal(Codepoints(expected),
            Codepoints(ArabicShaper.Shape("بَيْت", new ArabicShapingOptions(show, combine, false))));

    [Fact]
    public void Shadda_with_a_vowel_is_combined_into_one_character_when_no_font_limits_it()
    {
        try
        {
            // A path with no file behind it leaves the table backend and no font to ask about
            // glyphs, so the pair becomes U+FC60. Both typing orders, fatha first and shadda
            // first, must give that same character.
            ArabicShaper.FontPath = "/nonexistent/font.ttf";
            Assert.Equal(Codepoints("\uFEE1\uFC60"), Codepoints(ArabicShaper.Shape("\u0645\u064E\u0651", ArabicShapingOptions.Default)));
            Assert.Equal(Codepoints("\uFEE1\uFC60"), Codepoints(ArabicShaper.Shape("\u0645\u0651\u064E", ArabicShapingOptions.Default)));
        }
        finally
        {
            // The path is shared by all callers, so it is restored even when an assertion throws.
            ArabicShaper.FontPath = ArabicShaper.DefaultFontPath;
        }
    }

    [Fact]
    public void Shadda_pairs_the_font_cannot_draw_stay_as_marks()
    {
        // The default font is in use here, and the pair comes back as two marks after the meem.
        // Their order is left open: the codes are sorted before they are compared.
        string shaped = ArabicShaper.Shape("\u0645\u0651\u064E", ArabicShapingOptions.Default);
        Assert.Equal('\uFEE1', shaped[0]);
        Assert.Equal(["064E", "0651"], shaped[1..].Select(c => ((int)c).ToString("X4")).Order());
    }

    [Theory]
    [InlineData(false, "عدد 2025")]
    [InlineData(true, "عدد ٢٠٢٥")]
    public void Digits_stay_western_unless_hindu_numbers_are_asked_for(bool hindu, string expected)
    {
        string shaped = ArabicShaper.Shape("عدد 2025", new ArabicShapingOptions(UseHinduNumbers: hindu));
        // Only the last four characters, the digits, are compared, because the letters before them
        // are turned into presentation forms and no longer match the typed word.
        Assert.EndsWith(expected[^4..], shaped);
    }

    [Fact]
    public void Null_and_empty_come_back_unchanged()
    {
        Assert.Null(ArabicShaper.Shape(null!));
        Assert.Equal("", ArabicShaper.Shape(""));
    }

    [Fact]
    public void Without_the_font_the_table_path_shapes_the_same()
    {
        // Taken before the path changes, while HarfBuzz is still the backend, so the later
        // comparison sets one backend against the other.
        string expected = ArabicShaper.Shape("سلام پگاه");
        try
        {
            ArabicShaper.FontPath = "/nonexistent/font.ttf";
            Assert.Equal(ArabicShapingBackend.Table, ArabicShaper.Backend);
            Assert.Equal(expected, ArabicShaper.Shape("سلام پگاه"));
        }
        finally
        {
            ArabicShaper.FontPath = ArabicShaper.DefaultFontPath;
        }
    }

    [Fact]
    public void The_shaping_font_draws_every_form_the_tables_write_and_they_lie_in_the_atlas_ranges()
    {
        using var blob = HarfBuzzSharp.Blob.FromFile(ArabicShaper.DefaultFontPath);
        using var face = new HarfBuzzSharp.Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        foreach (char c in ArabicLetters.PresentationForms)
        {
            // Glyph 0 is the font's missing-glyph box, so a lookup that returns it does not count
            // as drawable.
            Assert.True(font.TryGetNominalGlyph(c, out uint glyph) && glyph != 0, $"U+{(int)c:X4} has no glyph");
            // A form outside these ranges would be shaped correctly yet have no place in an atlas
            // built from them.
            Assert.Contains(ArabicShaper.PresentationFormRanges, r => c >= r.First && c <= r.Last);
        }
    }

    [Fact]
    public void HarfBuzz_is_the_engine_when_the_font_is_present()
        => Assert.Equal(ArabicShapingBackend.HarfBuzz, ArabicShaper.Backend);

    /// <summary>
    /// Writes each UTF-16 unit as four hex digits, so a failure shows which form differs where the
    /// glyphs themselves look alike.
    /// </summary>
    private static string Codepoints(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
