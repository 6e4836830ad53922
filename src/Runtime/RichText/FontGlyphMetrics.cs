using Runtime.Platform;
using Runtime.Text;

namespace Runtime.RichText;

/// <summary>
/// Glyph metrics of a raylib font of the <see cref="FontLibrary"/>. raylib places a glyph
/// <c>offsetY</c> below the top of a line box of <c>baseSize</c>; the baseline is taken at the bottom of "H".
/// A headless font (no window) measures like <see cref="FixedGlyphMetrics"/> with the platform's headless
/// advance, so layouts in tests resemble the real ones.
/// </summary>
public sealed class FontGlyphMetrics : IGlyphMetrics
{
    private const float HeadlessAdvance = 0.55f;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly GlyphInfo[] _glyphs = [];
    private readonly FixedGlyphMetrics? _headless;

    public FontGlyphMetrics(Font font)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        BaseSize = font.BaseSize;
        if (font.IsHeadless || !AppWindow.IsOpen || font.Native.GlyphCount <= 0)
        {
            _headless = new FixedGlyphMetrics(BaseSize, HeadlessAdvance);
            Ascent = _headless.Ascent;
            Descent = _headless.Descent;
            LineHeight = _headless.LineHeight;
            return;
        }
        unsafe
        {
            Raylib_cs.Font native = font.Native;
            _glyphs = new GlyphInfo[native.GlyphCount];
            float baselineFromTop = BaseSize * 0.8f;
            var raw = new (float OffsetY, float Height)[native.GlyphCount];
            for (int i = 0; i < native.GlyphCount; i++)
            {
                Raylib_cs.GlyphInfo g = native.Glyphs[i];
                Raylib_cs.Rectangle r = native.Recs[i];
                _glyphIndex.TryAdd(g.Value, i);
                raw[i] = (g.OffsetY, r.Height);
                if (g.Value == 'H') baselineFromTop = g.OffsetY + r.Height;
            }
            Ascent = baselineFromTop;
            Descent = Math.Max(1f, BaseSize - baselineFromTop);
            LineHeight = BaseSize * 1.2f;
            for (int i = 0; i < native.GlyphCount; i++)
            {
                Raylib_cs.GlyphInfo g = native.Glyphs[i];
                Raylib_cs.Rectangle r = native.Recs[i];
                float advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
                _glyphs[i] = new GlyphInfo(advance, g.OffsetX, baselineFromTop - raw[i].OffsetY, r.Width, r.Height);
            }
        }
    }

    public Font Font { get; }
    public float BaseSize { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }

    /// <summary>True when glyphs come from a real atlas (a window is open).</summary>
    public bool HasAtlas => _headless == null;

    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph)
    {
        if (_headless != null) return _headless.TryGetGlyph(codepoint, out glyph);
        if (_glyphIndex.TryGetValue(codepoint, out int index))
        {
            glyph = _glyphs[index];
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>Index of the codepoint's glyph in the font atlas, or -1.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int index) ? index : -1;

    public float GetKerning(int left, int right) => 0f;
}
