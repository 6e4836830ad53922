/*
 * Turns tagged text into positioned quads with line and word records, for a box that may be
 * unbounded in either direction. Layout parses the text once, and Build then does the geometry for
 * one font size: measure each element, choose line ranges, stack baselines, place the quads, then
 * group words. With auto-size on, FitSize calls Build repeatedly as a trial and keeps only its fit
 * result, and the chosen size gets a last full Build. Elements, measurements, characters and the
 * plain text share one index, so position i means the same element in all of them. The class holds
 * no mutable state.
 */
using System.Numerics;

namespace Runtime.RichText;

/// <summary>
/// Lays out rich text against glyph metrics: parses the tags, wraps words to the box width, stacks lines,
/// aligns them and builds one quad per character. Layout space: x right, y up, origin at the bottom-left
/// corner of the box (the top edge is y = <see cref="RichTextSettings.Height"/>, or 0 for an unbounded box).
/// Pure and allocation-bounded by the text length; safe to call from tests without a window.
/// </summary>
public static class RichTextLayout
{
    /// <summary>
    /// Stands for a sprite in the plain text, so that a sprite still fills exactly one position
    /// there and text indices stay equal to character indices.
    /// </summary>
    private const int ObjectReplacement = 0xFFFC;

    /// <summary>
    /// Null text is laid out as empty text, while null settings or metrics throw. FontSize is the
    /// reference size for parsing even under auto-size, where the size finally used comes from the
    /// AutoSizeMin to AutoSizeMax range.
    /// </summary>
    public static TextInfo Layout(string? text, RichTextSettings settings, IGlyphMetrics metrics, ISpriteGlyphSource? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(metrics);
        text ??= "";
        List<ParsedElement> elements = RichTextParser.Parse(text, settings.Color, settings.FontSize);
        float size = settings.FontSize;
        // A box with neither width nor height gives nothing to fit into, so FontSize is then used
        // as it is.
        if (settings.AutoSize && (settings.Width > 0 || settings.Height > 0))
            size = FitSize(elements, settings, metrics, sprites);
        return Build(elements, size, settings, metrics, sprites, out _);
    }

    /// <summary>
    /// Finds the largest fitting size by bisection, which relies on smaller text fitting whenever
    /// larger text does. The parsed list can be reused because each element stores its size as a
    /// factor of the font size.
    /// </summary>
    private static float FitSize(List<ParsedElement> elements, RichTextSettings settings, IGlyphMetrics metrics, ISpriteGlyphSource? sprites)
    {
        float lo = Math.Max(1f, settings.AutoSizeMin);
        float hi = Math.Max(lo, settings.AutoSizeMax);
        Build(elements, hi, settings, metrics, sprites, out bool fitsMax);
        if (fitsMax) return hi;
        // hi is a size that failed, and lo is the minimum or a size that fitted. From 10 to 74 the
        // first trial is 42; if that fits, the next is 58. Fourteen halvings narrow those 64 units
        // to about 0.004.
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) / 2f;
            Build(elements, mid, settings, metrics, sprites, out bool fits);
            if (fits) lo = mid; else hi = mid;
        }
        // lo rather than the midpoint, since the last midpoint may have failed. If no trial
        // fitted, this is the lower limit, which was not itself tested, so the text may still
        // overflow.
        return lo;
    }

    /// <summary>
    /// One element's size at the font size of the current Build. Kerning and justification are left
    /// out because they depend on the neighbours and the line.
    /// </summary>
    private struct Measured
    {
        public float Scale;
        public float Px;
        public float Advance;
        /// <summary>
        /// Also true for line breaks, so code that counts or stretches spaces must keep them apart
        /// where it matters.
        /// </summary>
        public bool Whitespace;
        /// <summary>
        /// False for glyphs without area and for sprites that can't be found; such elements keep
        /// their index but get a collapsed quad.
        /// </summary>
        public bool Visible;
        public GlyphInfo Glyph;
        public float SpriteWidth;
        public float SpriteHeight;
    }

    /// <summary>
    /// Both ends are inclusive. A forced line includes its line break as End, and an empty last
    /// line has End one below Start.
    /// </summary>
    private readonly record struct LineRange(int Start, int End, bool Forced);

    /// <summary>
    /// Runs every pass even when only the fit result is wanted, so a trial size is judged by the
    /// same arithmetic that draws the final text.
    /// </summary>
    private static TextInfo Build(List<ParsedElement> elements, float fontSize, RichTextSettings settings,
        IGlyphMetrics metrics, ISpriteGlyphSource? sprites, out bool fits)
    {
        int n = elements.Count;
        var measured = new Measured[n];
        // Scales line heights given as absolute values along with auto-size: with FontSize 40 and
        // a trial size of 20, a line height of 30 becomes 15.
        float sizeRatio = settings.FontSize > 0 ? fontSize / settings.FontSize : 1f;
        for (int i = 0; i < n; i++) measured[i] = Measure(elements[i], fontSize, settings, metrics, sprites);

        // Greedy word wrap: break at the last space run before the overflowing element, or inside a word that
        // is wider than the box on its own.
        var lines = new List<LineRange>();
        bool brokeInsideWord = false;
        bool wrap = settings.WordWrap && settings.Width > 0;
        int lineStart = 0;
        float penX = 0;
        int lastBreak = -1;
        bool seenContent = false;
        int previous = -1;
        for (int i = 0; i < n; i++)
        {
            ParsedElement e = elements[i];
            if (e.Kind == ParsedElementKind.LineBreak)
            {
                lines.Add(new LineRange(lineStart, i, true));
                lineStart = i + 1;
                penX = 0;
                lastBreak = -1;
                seenContent = false;
                previous = -1;
                continue;
            }
            // previous is reset at each line start, so the first element of a line is not kerned
            // against the line above.
            float advance = measured[i].Advance + Kerning(elements, measured, metrics, previous, i);
            if (measured[i].Whitespace)
            {
                penX += advance;
                // Only spaces after content open a break, so leading spaces can't produce a blank
                // line. The break lies after the space, which leaves the whole space run at the
                // end of the upper line.
                if (seenContent) lastBreak = i + 1;
                previous = i;
                continue;
            }
            // The first content element of a line is accepted even when it is too wide. Without
            // that test a narrow box would break before the same element forever. The small
            // tolerance absorbs float rounding.
            if (wrap && seenContent && penX + advance > settings.Width + 0.001f)
            {
                // With advances of 10 and width 45, "aa bb" overflows at index 4 while lastBreak
                // is 3, so the line is 0 to 2 and the word moves down whole. With no earlier
                // space, the break falls before the overflowing element.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                if (breakAt == i && lastBreak <= lineStart) brokeInsideWord = true;
                lines.Add(new LineRange(lineStart, breakAt - 1, false));
                lineStart = breakAt;
                // Steps back so that the loop's increment lands on breakAt; elements already
                // passed since the break are placed again on the new line.
                i = breakAt - 1;
                penX = 0;
                lastBreak = -1;
                seenContent = false;
                previous = -1;
                continue;
            }
            penX += advance;
            seenContent = true;
            previous = i;
        }
        // Adds the remaining elements, or an empty last line when the text ends in a line break.
        // With no elements at all there are no lines.
        if (lineStart < n || n == 0 || (lines.Count > 0 && lines[^1].Forced))
        {
            if (n > 0 || lines.Count > 0) lines.Add(new LineRange(lineStart, n - 1, false));
        }

        float boxTop = settings.Height > 0 ? settings.Height : 0f;
        float baseScale = fontSize / metrics.BaseSize;
        var lineInfos = new LineInfo[lines.Count];
        var widths = new float[lines.Count];
        var ascents = new float[lines.Count];
        var descents = new float[lines.Count];
        var baselines = new float[lines.Count];
        var heights = new float[lines.Count];
        float maxWidth = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            LineRange range = lines[l];
            float ascent = 0, descent = 0, natural = 0;
            bool any = false;
            float x = 0, width = 0;
            int prev = -1;
            for (int i = range.Start; i <= range.End; i++)
            {
                Measured m = measured[i];
                // A line break adds to the line's height only when it is alone on the line, so a
                // blank line takes the size in force there while a trailing break can't enlarge
                // its line.
                if (elements[i].Kind != ParsedElementKind.LineBreak || range.Start == range.End)
                {
                    ascent = Math.Max(ascent, metrics.Ascent * m.Scale);
                    descent = Math.Max(descent, metrics.Descent * m.Scale);
                    natural = Math.Max(natural, metrics.LineHeight * m.Scale);
                    any = true;
                }
                if (elements[i].Kind == ParsedElementKind.LineBreak) continue;
                x += m.Advance + Kerning(elements, measured, metrics, prev, i);
                // Width ends at the last non-space element, so trailing spaces don't push centred
                // or right-aligned text sideways. Leading spaces do count.
                if (!m.Whitespace) width = x;
                prev = i;
            }
            // Reached only for the empty range after a final line break, which has no element to
            // take a size from.
            if (!any)
            {
                ascent = metrics.Ascent * baseScale;
                descent = metrics.Descent * baseScale;
                natural = metrics.LineHeight * baseScale;
            }
            widths[l] = width;
            ascents[l] = ascent;
            descents[l] = descent;
            maxWidth = Math.Max(maxWidth, width);
            if (l == 0)
            {
                heights[l] = ascent + descent;
                baselines[l] = boxTop - ascent;
            }
            else
            {
                // Usually the font's line height, but more when the previous descent and this
                // ascent need it, so that mixed sizes don't overlap.
                float advance = Math.Max(natural, descents[l - 1] + ascent) + settings.LineSpacing;
                int first = Math.Min(range.Start, n - 1);
                // A line height tag on the line's first element replaces the whole distance,
                // LineSpacing included. A percentage refers to the font's line height at the base
                // size, not to the tallest element.
                if (first >= 0 && range.Start <= range.End && elements[first].HasLineHeight)
                {
                    ParsedElement fe = elements[first];
                    advance = fe.LineHeightIsPercent
                        ? metrics.LineHeight * baseScale * fe.LineHeightValue / 100f
                        : fe.LineHeightValue * sizeRatio;
                }
                heights[l] = advance;
                baselines[l] = baselines[l - 1] - advance;
            }
        }

        // Distance from the top of the box to the lowest descent of the last line.
        float total = lines.Count == 0 ? 0 : boxTop - baselines[^1] + descents[^1];
        float shift = 0;
        if (settings.Height > 0 && lines.Count > 0)
        {
            // y points up, so moving down is negative: height 100 and total 40 give -30 for Middle
            // and -60 for Bottom. Text taller than the box gives a positive shift, so Middle
            // overflows equally at both ends.
            shift = settings.VerticalAlignment switch
            {
                VerticalAlignment.Middle => -(settings.Height - total) / 2f,
                VerticalAlignment.Bottom => -(settings.Height - total),
                _ => 0f,
            };
        }
        // With wrapping on, a break inside a word is what counts as too wide, which makes
        // auto-size shrink until words stay whole. Without wrapping the widest line is compared
        // with the box.
        fits = !brokeInsideWord
            && (settings.Height <= 0 || total <= settings.Height + 0.001f)
            && (settings.Width <= 0 || wrap || maxWidth <= settings.Width + 0.001f);

        // Without a box width, lines are aligned against the widest line.
        float boxWidth = settings.Width > 0 ? settings.Width : maxWidth;
        float slant = MathF.Tan(settings.ItalicSlant * MathF.PI / 180f);
        var characters = new CharacterInfo[n];
        var parsed = new char[n];
        Vector2 boundsMin = new(float.MaxValue), boundsMax = new(float.MinValue);
        bool anyVisible = false;
        for (int l = 0; l < lines.Count; l++)
        {
            LineRange range = lines[l];
            bool lastLine = l == lines.Count - 1;
            // Negative when the line is wider than the box; a centred line of 120 in a box of 100
            // starts at -10.
            float extra = boxWidth - widths[l];
            float offset = settings.HorizontalAlignment switch
            {
                HorizontalAlignment.Center => extra / 2f,
                HorizontalAlignment.Right => extra,
                _ => 0f,
            };
            float spaceBonus = 0;
            int lastContent = -1, firstContent = -1;
            for (int i = range.Start; i <= range.End; i++)
            {
                if (elements[i].Kind == ParsedElementKind.LineBreak || measured[i].Whitespace) continue;
                if (firstContent < 0) firstContent = i;
                lastContent = i;
            }
            // The last line and lines ended by a line break keep their natural spacing. Only
            // spaces between the first and last content share the gap: 12 units over 3 spaces add
            // 4 to each.
            if (settings.HorizontalAlignment == HorizontalAlignment.Justified && !lastLine && !range.Forced && extra > 0)
            {
                int spaces = 0;
                for (int i = firstContent + 1; i < lastContent; i++)
                    if (measured[i].Whitespace) spaces++;
                if (spaces > 0) spaceBonus = extra / spaces;
            }

            float baseline = baselines[l] + shift;
            float x = offset;
            int prev = -1;
            int firstVisible = -1, lastVisible = -1, visibleCount = 0;
            float minX = float.MaxValue, maxX = float.MinValue;
            for (int i = range.Start; i <= range.End; i++)
            {
                ParsedElement e = elements[i];
                Measured m = measured[i];
                // Kerning moves the pen before Origin is stored and is not part of XAdvance, so
                // Origin plus XAdvance can differ from the next Origin by the kerning.
                if (e.Kind != ParsedElementKind.LineBreak) x += Kerning(elements, measured, metrics, prev, i);
                ref CharacterInfo c = ref characters[i];
                c.Codepoint = e.Kind == ParsedElementKind.Sprite ? ObjectReplacement : e.Codepoint;
                // The plain text has one char per element, so a code point above 0xFFFF keeps only
                // its high surrogate: U+1F600 is stored as 0xD83D. Codepoint holds the full value.
                c.Character = e.Kind == ParsedElementKind.Sprite ? (char)ObjectReplacement
                    : e.Codepoint > 0xFFFF ? char.ConvertFromUtf32(e.Codepoint)[0] : (char)e.Codepoint;
                parsed[i] = c.Character;
                c.Index = e.SourceIndex;
                c.ElementType = e.Kind == ParsedElementKind.Sprite ? TextElementType.Sprite : TextElementType.Character;
                c.SpriteIndex = e.SpriteIndex;
                c.IsVisible = m.Visible;
                c.LineNumber = l;
                c.WordNumber = -1;
                c.PointSize = m.Px;
                c.Style = e.Style;
                c.Color = e.Color;
                c.Origin = x;
                c.Baseline = baseline;
                c.Ascender = baseline + metrics.Ascent * m.Scale;
                c.Descender = baseline - metrics.Descent * m.Scale;
                // Invisible elements take four vertices too, so the vertex offset follows directly
                // from the index.
                c.VertexIndex = i * 4;
                float advance = e.Kind == ParsedElementKind.LineBreak ? 0 : m.Advance;
                if (m.Whitespace && i > firstContent && i < lastContent) advance += spaceBonus;
                c.XAdvance = advance;
                if (m.Visible)
                {
                    float left, top, right, bottom;
                    if (e.Kind == ParsedElementKind.Sprite)
                    {
                        left = x;
                        right = x + m.SpriteWidth;
                        // The sprite's height equals scaled ascent plus descent, so standing on
                        // the descender it reaches exactly up to the ascender.
                        bottom = c.Descender;
                        top = bottom + m.SpriteHeight;
                    }
                    else
                    {
                        left = x + m.Glyph.OffsetX * m.Scale;
                        top = baseline + m.Glyph.Top * m.Scale;
                        right = left + m.Glyph.Width * m.Scale;
                        bottom = top - m.Glyph.Height * m.Scale;
                    }
                    // Shears around the baseline: at a slant of 0.2, an edge 10 above moves right
                    // by 2 and one 3 below moves left by 0.6, while the baseline stays put.
                    float shearTop = (e.Style & FontStyles.Italic) != 0 ? (top - baseline) * slant : 0;
                    float shearBottom = (e.Style & FontStyles.Italic) != 0 ? (bottom - baseline) * slant : 0;
                    c.BottomLeft = new Vector3(left + shearBottom, bottom, 0);
                    c.TopLeft = new Vector3(left + shearTop, top, 0);
                    c.TopRight = new Vector3(right + shearTop, top, 0);
                    c.BottomRight = new Vector3(right + shearBottom, bottom, 0);
                    minX = Math.Min(minX, Math.Min(c.BottomLeft.X, c.TopLeft.X));
                    maxX = Math.Max(maxX, Math.Max(c.BottomRight.X, c.TopRight.X));
                    boundsMin = Vector2.Min(boundsMin, new Vector2(Math.Min(c.BottomLeft.X, c.TopLeft.X), bottom));
                    boundsMax = Vector2.Max(boundsMax, new Vector2(Math.Max(c.BottomRight.X, c.TopRight.X), top));
                    anyVisible = true;
                    if (firstVisible < 0) firstVisible = i;
                    lastVisible = i;
                    visibleCount++;
                }
                else
                {
                    // Collapses the quad to the pen position, so it covers no area but still has a
                    // meaningful place.
                    var p = new Vector3(x, baseline, 0);
                    c.BottomLeft = c.TopLeft = c.TopRight = c.BottomRight = p;
                }
                x += advance;
                if (e.Kind != ParsedElementKind.LineBreak) prev = i;
            }
            lineInfos[l] = new LineInfo
            {
                FirstCharacterIndex = range.Start,
                LastCharacterIndex = range.End,
                FirstVisibleCharacterIndex = firstVisible,
                LastVisibleCharacterIndex = lastVisible,
                VisibleCharacterCount = visibleCount,
                Ascender = baseline + ascents[l],
                Baseline = baseline,
                Descender = baseline - descents[l],
                LineHeight = heights[l],
                Width = widths[l],
                AlignmentOffset = offset,
                MinX = visibleCount > 0 ? minX : offset,
                MaxX = visibleCount > 0 ? maxX : offset,
            };
        }

        // Must follow the placement loop, since it reads the element types and plain text filled
        // there and writes WordNumber into the same array.
        WordInfo[] words = FindWords(characters, parsed);
        // The bounds start at the float extremes, so they are replaced by zero when nothing
        // visible has narrowed them.
        var info = new TextInfo(characters, words, lineInfos, fontSize, new string(parsed))
        {
            BoundsMin = anyVisible ? boundsMin : Vector2.Zero,
            BoundsMax = anyVisible ? boundsMax : Vector2.Zero,
        };
        return info;
    }

    /// <summary>
    /// Font values are in units of BaseSize: with BaseSize 50, font size 25 and a size factor of 2,
    /// px is 50 and scale is 1. CharacterSpacing uses that scale, whereas BoldSpacing is a fraction
    /// of px.
    /// </summary>
    private static Measured Measure(ParsedElement e, float fontSize, RichTextSettings settings, IGlyphMetrics metrics, ISpriteGlyphSource? sprites)
    {
        float px = e.SizeFactor * fontSize;
        float scale = px / metrics.BaseSize;
        var m = new Measured { Px = px, Scale = scale };
        float spacing = settings.CharacterSpacing * scale;
        float bold = (e.Style & FontStyles.Bold) != 0 ? settings.BoldSpacing * px : 0;
        switch (e.Kind)
        {
            case ParsedElementKind.LineBreak:
                m.Whitespace = true;
                return m;
            case ParsedElementKind.Sprite:
                // An unknown sprite, or one without height, stays invisible with no advance; the
                // height test also guards the division below.
                if (sprites != null && sprites.TryGetSprite(e.SpriteIndex, out SpriteGlyph sprite) && sprite.Height > 0)
                {
                    m.SpriteHeight = (metrics.Ascent + metrics.Descent) * scale;
                    m.SpriteWidth = m.SpriteHeight * sprite.Width / sprite.Height;
                    m.Advance = m.SpriteWidth + spacing;
                    m.Visible = true;
                }
                return m;
        }
        int cp = e.Codepoint;
        if (cp == '\t')
        {
            m.Whitespace = true;
            // A tab is a fixed four spaces wide and does not align to tab stops. Without a space
            // glyph, a quarter of the base size stands for one space.
            m.Advance = (metrics.TryGetGlyph(' ', out GlyphInfo space) ? space.Advance : metrics.BaseSize * 0.25f) * scale * 4;
            return m;
        }
        // The range test keeps code points above 0xFFFF from being cut to an unrelated char by the
        // cast. A zero-width space has no advance but still offers a wrap position.
        if (cp == ' ' || cp == 0x00A0 || cp == 0x200B || (cp <= 0xFFFF && char.IsWhiteSpace((char)cp)))
        {
            m.Whitespace = true;
            m.Advance = cp == 0x200B ? 0
                : (metrics.TryGetGlyph(cp, out GlyphInfo ws) || metrics.TryGetGlyph(' ', out ws) ? ws.Advance : metrics.BaseSize * 0.25f) * scale + spacing;
            return m;
        }
        // Missing glyphs fall back to a question mark. If that is missing too, the element has no
        // width or quad but still counts as content, not as a space.
        if (!metrics.TryGetGlyph(cp, out GlyphInfo glyph) && !metrics.TryGetGlyph('?', out glyph))
            return m;
        m.Glyph = glyph;
        m.Advance = glyph.Advance * scale + spacing + bold;
        m.Visible = glyph.Width > 0 && glyph.Height > 0;
        return m;
    }

    /// <summary>
    /// Used by both the wrapping and the placement passes, so a line's measured width matches what
    /// is drawn. Pairs with a sprite or with different size factors get none.
    /// </summary>
    private static float Kerning(List<ParsedElement> elements, Measured[] measured, IGlyphMetrics metrics, int previous, int current)
    {
        if (previous < 0) return 0;
        ParsedElement a = elements[previous];
        ParsedElement b = elements[current];
        if (a.Kind != ParsedElementKind.Character || b.Kind != ParsedElementKind.Character) return 0;
        if (a.SizeFactor != b.SizeFactor) return 0;
        return metrics.GetKerning(a.Codepoint, b.Codepoint) * measured[current].Scale;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '\'' || c == '\u2019' || c == '_';

    /// <summary>
    /// Builds the word list and stamps each character with its word's number; others keep -1. Line
    /// ranges are not consulted, so a word split by wrapping remains one word.
    /// </summary>
    private static WordInfo[] FindWords(CharacterInfo[] characters, char[] parsed)
    {
        var words = new List<WordInfo>();
        int start = -1;
        // Runs one step past the end so that a word reaching the last character is closed as well.
        for (int i = 0; i <= characters.Length; i++)
        {
            // A hyphen counts only between word characters: "well-known" is one word, while the
            // hyphen in "-x" or "x- y" is left out.
            bool wordChar = i < characters.Length && characters[i].ElementType == TextElementType.Character
                && (IsWordChar(parsed[i])
                    || (parsed[i] == '-' && start >= 0 && i + 1 < characters.Length && IsWordChar(parsed[i + 1])));
            if (wordChar)
            {
                if (start < 0) start = i;
                continue;
            }
            if (start >= 0)
            {
                int number = words.Count;
                for (int k = start; k < i; k++) characters[k].WordNumber = number;
                words.Add(new WordInfo(start, i - 1, new string(parsed, start, i - start)));
                start = -1;
            }
        }
        return [.. words];
    }
}
