namespace Runtime.RichText;

/// <summary>
/// A monospaced stand-in font: every glyph advances <see cref="AdvanceFactor"/> × size and fills the box from
/// the descent to the ascent. For tests and headless layout.
/// </summary>
public sealed class FixedGlyphMetrics : IGlyphMetrics
{
    public FixedGlyphMetrics(float baseSize = 10f, float advanceFactor = 0.5f, float ascentFactor = 0.8f,
        float descentFactor = 0.2f, float lineHeightFactor = 1.2f)
    {
        BaseSize = baseSize;
        AdvanceFactor = advanceFactor;
        Ascent = baseSize * ascentFactor;
        Descent = baseSize * descentFactor;
        LineHeight = baseSize * lineHeightFactor;
    }

    public float BaseSize { get; }
    public float AdvanceFactor { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }

    /// <summary>Codepoints reported as missing (to test fallbacks).</summary>
    public HashSet<int> Missing { get; } = [];

    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph)
    {
        if (Missing.Contains(codepoint))
        {
            glyph = default;
            return false;
        }
        float advance = BaseSize * AdvanceFactor;
        glyph = new GlyphInfo(advance, 0, Ascent, advance, Ascent + Descent);
        return true;
    }

    public float GetKerning(int left, int right) => 0f;
}
