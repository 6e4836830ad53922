namespace Runtime.RichText;

/// <summary>
/// What text layout needs of a font. All values are in pixels at <see cref="BaseSize"/>; layout scales them
/// linearly to the requested size.
/// </summary>
public interface IGlyphMetrics
{
    /// <summary>The font size the metrics are given in.</summary>
    float BaseSize { get; }

    /// <summary>Height above the baseline of the tallest ordinary glyphs.</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    float Descent { get; }

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight { get; }

    /// <summary>The glyph of <paramref name="codepoint"/>, or false when the font has none.</summary>
    bool TryGetGlyph(int codepoint, out GlyphInfo glyph);

    /// <summary>Extra advance between two glyphs (usually negative); 0 when the font has no kerning.</summary>
    float GetKerning(int left, int right);
}
