/*
 * Checks the layout of rich text: tag parsing, wrapping, alignment, sprites, words, automatic size
 * and the vertices that result. Nearly all tests go through Lay, which calls RichTextLayout.Layout
 * with fixed glyph metrics, so expected positions can be worked out by hand. Glyph sizes scale
 * with the font size, and y grows upwards from the bottom of the box. Characters hold the laid-out
 * result, while Vertices and Colors are arrays that a caller may change and restore.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.RichText;

namespace Runtime.Tests.RichText;

// Fixed metrics at size 10: every glyph advances 5 px, ascent 8, descent 2, line height 12.
public class RichTextLayoutTests
{
    /// <summary>
    /// Shared by the tests and so left unchanged; the test for missing glyphs builds its own
    /// instance to add to.
    /// </summary>
    private static readonly FixedGlyphMetrics Metrics = new();

    private static TextInfo Lay(string text, RichTextSettings? settings = null, ISpriteGlyphSource? sprites = null)
        => RichTextLayout.Layout(text, settings ?? new RichTextSettings { FontSize = 10 }, Metrics, sprites);

    [Fact]
    public void Characters_get_quads_on_the_baseline_with_source_indices()
    {
        TextInfo info = Lay("ab", new RichTextSettings { FontSize = 10, Height = 20 });
        Assert.Equal(2, info.CharacterCount);
        CharacterInfo b = info.Characters[1];
        Assert.Equal(1, b.Index);
        Assert.Equal(12f, b.Baseline); // top 20 − ascent 8
        Assert.Equal(new Vector3(5, 10, 0), b.BottomLeft);
        // The glyph "a" fills x 0 to 5, so "b" spans 5 to 10. Vertically it goes from the baseline
        // less the descent, 12 − 2 = 10, up to 12 + 8 = 20.
        Assert.Equal(new Vector3(10, 20, 0), b.TopRight);
        // A quad's four vertices start at VertexIndex with the bottom left corner; the top right
        // one is third.
        Assert.Equal(b.TopRight, info.Vertices[b.VertexIndex + 2]);
    }

    [Fact]
    public void Tags_are_not_shown_and_indices_point_into_the_source()
    {
        TextInfo info = Lay("<color=#FF0000>a</color><size=20>b</size><b>c</b><i>d</i>");
        Assert.Equal("abcd", info.ParsedText);
        Assert.Equal(Color.Red, info.Characters[0].Color);
        Assert.Equal(Color.White, info.Characters[1].Color);
        // The opening colour tag is 15 characters long, so "a" is at index 15 of the source,
        // though it is character 0 of the shown text.
        Assert.Equal(15, info.Characters[0].Index);
        Assert.Equal(20f, info.Characters[1].PointSize);
        // The advance scales with the size: 5 px at size 10 becomes 10 px at size 20.
        Assert.Equal(10f, info.Characters[1].XAdvance);
        Assert.Equal(FontStyles.Bold, info.Characters[2].Style);
        Assert.Equal(FontStyles.Italic, info.Characters[3].Style);
        CharacterInfo d = info.Characters[3];
        Assert.True(d.TopLeft.X > d.BottomLeft.X); // italic shears the top to the right
    }

    [Theory]
    [InlineData("<color=#00FF0080>x", 0f, 1f, 0f, 0.5f)]
    [InlineData("<color=blue>x", 0f, 0f, 1f, 1f)]
    [InlineData("<color=\"#F00\">x", 1f, 0f, 0f, 1f)]
    [InlineData("<alpha=#00>x", 1f, 1f, 1f, 0f)]
    public void Colour_tags_accept_hex_with_alpha_names_and_quotes(string text, float r, float g, float b, float a)
    {
        // Hex 80 is 128 / 255 ≈ 0.502, which equals 0.5 at two decimals. The alpha tag changes
        // only the opacity and leaves the default white.
        Color c = Lay(text).Characters[0].Color;
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    [Theory]
    [InlineData("<size=50%>x", 5f)]
    [InlineData("<size=30>x", 30f)]
    [InlineData("<size=+4>x", 14f)]
    [InlineData("<size=30><size=-10>x", 20f)]
    public void Size_tags_set_absolute_percent_and_relative_sizes(string text, float expected)
    {
        // A percentage is taken of the settings' size, 50% of 10 = 5. A signed value is added to
        // the size in force: 10 + 4 = 14, but 30 − 10 = 20 inside another size tag.
        Assert.Equal(expected, Lay(text).Characters[0].PointSize, 3);
    }

    [Theory]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=nothing>x", "<color=nothing>x")]
    [InlineData("<u>x</u>", "x")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("<noparse><b>x</b></noparse>", "<b>x</b>")]
    public void Unknown_or_broken_tags_show_as_written(string text, string shown)
    {
        // A known tag with a bad value is kept as text just like an unknown one. The underline tag
        // is recognised and so disappears, and the break tag becomes a line feed.
        Assert.Equal(shown, Lay(text).ParsedText);
    }

    [Theory]
    [InlineData("<b>Bob</b>")]
    [InlineData("</noparse><color=red>x")]
    [InlineData("<sprite=1>")]
    [InlineData("plain")]
    public void Escaped_player_text_shows_literally(string name)
    {
        // The second case holds a closing noparse tag, so escaping has to hold even when the name
        // tries to end a literal section.
        Assert.Equal(name, Lay(Runtime.RichText.RichText.Escape(name)).ParsedText);
        Assert.All(Lay(Runtime.RichText.RichText.Escape(name)).Characters, c => Assert.Equal(Color.White, c.Color));
    }

    [Fact]
    public void Words_wrap_at_spaces_to_the_width()
    {
        // "aaa bbb ccc": each word 15 px, a space 5 px; width 40 fits "aaa bbb" (35) but not a third word.
        TextInfo info = Lay("aaa bbb ccc", new RichTextSettings { FontSize = 10, Width = 40 });
        Assert.Equal(2, info.LineCount);
        Assert.Equal(0, info.Lines[0].FirstCharacterIndex);
        Assert.Equal(7, info.Lines[0].LastCharacterIndex); // the space stays at the end of line 0
        // The space at the line's end belongs to the line but not to its width: 7 × 5 = 35, not
        // 40.
        Assert.Equal(35f, info.Lines[0].Width);
        Assert.Equal(8, info.Lines[1].FirstCharacterIndex);
        Assert.Equal(0f, info.Characters[8].Origin);
        Assert.Equal(info.Lines[0].Baseline - 12f, info.Lines[1].Baseline);
        Assert.Equal(1, info.Characters[9].LineNumber);
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_inside_and_wrapping_off_keeps_one_line()
    {
        // Eight glyphs take 40 px and the box is 20 px wide, so four fit on each line.
        TextInfo broken = Lay("abcdefgh", new RichTextSettings { FontSize = 10, Width = 20 });
        Assert.Equal(2, broken.LineCount);
        Assert.Equal(4, broken.Lines[0].CharacterCount);
        TextInfo single = Lay("aaa bbb ccc", new RichTextSettings { FontSize = 10, Width = 20, WordWrap = false });
        Assert.Equal(1, single.LineCount);
    }

    [Fact]
    public void Line_height_tag_sets_the_distance_to_the_next_baseline()
    {
        // The tag stands at the start of the second line and still sets the gap above it: 50% of
        // 12 is 6. In the second text it stands on the first line and stays in force past the
        // break.
        TextInfo percent = Lay("a\n<line-height=50%>b");
        Assert.Equal(6f, percent.Lines[0].Baseline - percent.Lines[1].Baseline, 3);
        TextInfo absolute = Lay("<line-height=30>a\nb");
        Assert.Equal(30f, absolute.Lines[0].Baseline - absolute.Lines[1].Baseline, 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 10f)]
    [InlineData(HorizontalAlignment.Right, 20f)]
    public void Horizontal_alignment_offsets_each_line(HorizontalAlignment alignment, float firstX)
    {
        // The text is 10 px wide in a box of 30, which leaves 20 px: none, half or all of it goes
        // before the first glyph.
        TextInfo info = Lay("ab", new RichTextSettings { FontSize = 10, Width = 30, HorizontalAlignment = alignment });
        Assert.Equal(firstX, info.Characters[0].BottomLeft.X, 3);
    }

    [Fact]
    public void Justified_lines_stretch_their_spaces_except_the_last_line()
    {
        TextInfo info = Lay("a b c dddd", new RichTextSettings { FontSize = 10, Width = 30, HorizontalAlignment = HorizontalAlignment.Justified });
        Assert.Equal(2, info.LineCount);
        // "a b c" is 25 px; the missing 5 px go into its two spaces, so "c" ends at the right edge.
        Assert.Equal(12.5f, info.Characters[2].Origin, 3);
        // Character 4 is "c". Character 5 is the space where the line wraps, so the last line
        // starts with character 6 and stays at the left edge.
        Assert.Equal(30f, info.Characters[4].BottomRight.X, 3);
        Assert.Equal(0f, info.Characters[6].BottomLeft.X, 3);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 92f)]
    [InlineData(VerticalAlignment.Middle, 47f)]
    [InlineData(VerticalAlignment.Bottom, 2f)]
    public void Vertical_alignment_places_the_block_in_the_box(VerticalAlignment alignment, float baseline)
    {
        // One line: 8 ascent + 2 descent in a 100 px box.
        TextInfo info = Lay("a", new RichTextSettings { FontSize = 10, Height = 100, VerticalAlignment = alignment });
        // Top gives 100 − 8 = 92 and bottom gives the descent, 2. In the middle, the 90 px left
        // over are halved, so the block starts at 45 and the baseline is at 45 + 2 = 47.
        Assert.Equal(baseline, info.Lines[0].Baseline, 3);
    }

    [Fact]
    public void Inline_sprites_take_the_line_box_and_their_aspect()
    {
        var atlas = SpriteGlyphList.Grid(4, 8, 32, 16);
        TextInfo info = Lay("a<sprite=2>b", sprites: atlas);
        Assert.Equal(3, info.CharacterCount);
        CharacterInfo s = info.Characters[1];
        Assert.Equal(TextElementType.Sprite, s.ElementType);
        Assert.Equal(2, s.SpriteIndex);
        // A sprite counts as one character, and its index is that of the tag's opening bracket.
        Assert.Equal(1, s.Index);
        Assert.True(s.IsVisible);
        Assert.Equal(10f, s.TopLeft.Y - s.BottomLeft.Y, 3); // ascent + descent
        Assert.Equal(20f, s.XAdvance, 3);                    // twice as wide as high
        Assert.Equal(25f, info.Characters[2].Origin, 3);
        // No sprite source is passed here: the tag still yields a character, but one that isn't
        // visible.
        Assert.False(Lay("<sprite=99>").Characters[0].IsVisible);
    }

    [Fact]
    public void Words_and_lines_report_their_characters()
    {
        TextInfo info = Lay("x2.5 +3 it's");
        // Letters and digits form words, and an apostrophe between letters joins them. The point
        // and the plus sign end a word and belong to none.
        Assert.Equal(["x2", "5", "3", "it's"], info.Words.Select(w => w.Text));
        Assert.Equal(-1, info.Characters[2].WordNumber); // "."
        Assert.Equal(1, info.Characters[3].WordNumber);
        Assert.Equal(0, info.Lines[0].FirstVisibleCharacterIndex);
        // Twelve characters less two spaces; punctuation counts as visible.
        Assert.Equal(10, info.Lines[0].VisibleCharacterCount);
    }

    [Fact]
    public void Spaces_are_laid_out_but_invisible()
    {
        TextInfo info = Lay("a b");
        Assert.False(info.Characters[1].IsVisible);
        Assert.Equal(2, info.VisibleCharacterCount);
        Assert.Equal(10f, info.Characters[2].Origin);
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits()
    {
        // At size 40 a word is 5 × 20 = 100 px and just fits the width, but three lines are far
        // higher than 30 px, so the height forces a smaller size.
        var settings = new RichTextSettings { FontSize = 40, Width = 100, Height = 30, AutoSize = true, AutoSizeMin = 4, AutoSizeMax = 40 };
        TextInfo info = Lay("hello world again", settings);
        Assert.True(info.FontSize < 40);
        Assert.True(info.BoundsMin.Y >= -0.01f);
        Assert.True(info.BoundsMax.X <= 100.01f);
        // The first and last character of each word share a line, so the text was made to fit
        // without breaking inside a word.
        Assert.All(info.Words, w => Assert.Equal(info.Characters[w.FirstCharacterIndex].LineNumber, info.Characters[w.LastCharacterIndex].LineNumber));
    }

    [Fact]
    public void Vertex_write_back_changes_drawn_quads_and_restore_puts_them_back()
    {
        TextInfo info = Lay("ab");
        int v = info.Characters[1].VertexIndex;
        // Moves all four corners of the second glyph, as an animation would.
        for (int k = 0; k < 4; k++) info.Vertices[v + k] += new Vector3(0, 3, 0);
        info.Colors[v] = Color.Red;
        // The character keeps its laid-out corner while the vertex moves, which gives
        // RestoreVertices a state to return to; it resets the colours as well.
        Assert.Equal(info.Characters[1].BottomLeft + new Vector3(0, 3, 0), info.Vertices[v]);
        info.RestoreVertices();
        Assert.Equal(info.Characters[1].BottomLeft, info.Vertices[v]);
        Assert.Equal(Color.White, info.Colors[v]);
    }

    [Fact]
    public void Empty_text_and_trailing_line_breaks_lay_out_cleanly()
    {
        Assert.Equal(0, Lay("").LineCount);
        // Null is laid out like empty text instead of throwing.
        Assert.Equal(0, Lay(null!).CharacterCount);
        TextInfo info = Lay("a\n");
        Assert.Equal(2, info.LineCount);
        Assert.Equal(0, info.Lines[1].CharacterCount);
    }

    [Fact]
    public void Missing_glyphs_fall_back_to_the_question_mark()
    {
        var metrics = new FixedGlyphMetrics();
        metrics.Missing.Add('é');
        TextInfo info = RichTextLayout.Layout("é", new RichTextSettings { FontSize = 10 }, metrics);
        Assert.True(info.Characters[0].IsVisible);
        Assert.Equal(5f, info.Characters[0].XAdvance);
    }
}
