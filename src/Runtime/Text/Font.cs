using System.Numerics;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Text;

/// <summary>
/// A rasterised font (glyph atlas at <see cref="BaseSize"/> pixels, drawn scaled to any size). Text is drawn
/// as given: shaping and right-to-left ordering happen before. Headless fonts measure with fixed metrics and
/// draw nothing.
/// </summary>
public sealed class Font : IDisposable
{
    // Headless metrics: close to DejaVuSans so layouts computed in tests resemble the real ones.
    private const float HeadlessAdvance = 0.55f;
    // A font that keeps the atlases of every size it is shown at would grow without end under a size tween.
    private const int MaxSizedAtlases = 12;
    private Raylib_cs.Font _native;
    private readonly bool _owned;
    private readonly string? _path;
    // Atlases for sizes on the pixel grid, each with the codepoint ranges (bits of FontCodepoints.Ranges) it holds.
    private readonly Dictionary<int, (Raylib_cs.Font Atlas, int Ranges)> _sized = [];
    // Every sized atlas starts with ASCII and the replacement character; other scripts join when a text first needs them.
    private static readonly int StartRanges = RangeBit('a') | RangeBit(0xFFFD);

    internal Font(string name, Raylib_cs.Font native, bool owned, bool isFallback, string? path = null)
    {
        Name = name;
        _native = native;
        _owned = owned;
        _path = path;
        IsFallback = isFallback;
        BaseSize = native.BaseSize > 0 ? native.BaseSize : 10;
    }

    internal static Font Headless(string name, bool isFallback = false) => new(name, default, owned: false, isFallback) { IsHeadless = true };

    public string Name { get; }

    /// <summary>Pixel size the atlas was rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>This is raylib's built-in ASCII font standing in for a font that could not be loaded.</summary>
    public bool IsFallback { get; }

    public bool IsHeadless { get; private init; }

    internal Raylib_cs.Font Native => _native;

    /// <summary>Extra space between lines, as a fraction of the font size.</summary>
    public const float LineGap = 0.2f;

    /// <summary>Distance from one line's top to the next line's top at <paramref name="size"/> px.</summary>
    public static float LineAdvance(float size) => size * (1f + LineGap);

    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="size"/> px; lines split at '\n'.</summary>
    public Vector2 Measure(string text, float size, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        if (text.IndexOf('\n') < 0) return new Vector2(MeasureLine(text, size, spacing), size);
        var width = 0f;
        var lines = 0;
        foreach (var line in LinesOf(text))
        {
            width = MathF.Max(width, MeasureLine(line, size, spacing));
            lines++;
        }
        return new Vector2(width, size + (lines - 1) * LineAdvance(size));
    }

    // A text's lines, split once per text instance: labels hand the same (wrapped) string to every frame's draw.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string[]> Lines = new();

    private static string[] LinesOf(string text) => Lines.GetValue(text, static t => t.Split('\n'));

    /// <summary>Width in pixels of one line (no line breaks).</summary>
    public float MeasureLine(string line, float size, float spacing = 0f)
    {
        if (line.Length == 0) return 0f;
        if (IsHeadless || !AppWindow.IsOpen) return line.Length * size * HeadlessAdvance + (line.Length - 1) * spacing;
        return RL.MeasureTextEx(_native, line, size, spacing).X;
    }

    /// <summary>Draws with the top-left corner at <paramref name="guiPosition"/> (GUI points), lines left-aligned. Draw phase only.</summary>
    public void Draw(string text, Vector2 guiPosition, float size, Color color, float spacing = 0f) =>
        Draw(text, guiPosition, size, color, spacing, alignment: 0f, blockWidth: 0f);

    /// <summary>
    /// Draws lines under each other from <paramref name="guiPosition"/>; each line is placed at
    /// <paramref name="alignment"/> (0 left, 0.5 centre, 1 right) of <paramref name="blockWidth"/>.
    /// </summary>
    public void Draw(string text, Vector2 guiPosition, float size, Color color, float spacing, float alignment, float blockWidth)
    {
        if (IsHeadless || !AppWindow.IsOpen || string.IsNullOrEmpty(text)) return;
        var c = color.ToRaylib();
        var grid = PixelGrid.Current();
        var y = guiPosition.Y;
        foreach (var line in LinesOf(text))
        {
            if (line.Length > 0)
            {
                var x = guiPosition.X + (blockWidth - (alignment > 0f ? MeasureLine(line, size, spacing) : 0f)) * alignment;
                DrawLine(line, new Vector2(x, y), size, spacing, c, grid);
            }
            y += LineAdvance(size);
        }
    }

    /// <summary>
    /// One line glyph by glyph, as raylib lays it out (pen advancing by the scaled advance plus spacing), each quad
    /// starting on a whole pixel of <paramref name="grid"/> when there is one. The pen keeps its fractions, so
    /// snapping never adds up along a line.
    /// </summary>
    private unsafe void DrawLine(string line, Vector2 start, float size, float spacing, Raylib_cs.Color color, PixelGrid? grid)
    {
        var scale = size / BaseSize;
        var atlas = Atlas(GlyphPlacement.AtlasSize(size, grid, BaseSize), RangesOf(line));
        var texel = GlyphPlacement.Texel(size, atlas.BaseSize, BaseSize, grid);
        var penX = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var codepoint = rune.Value;
            // The pen follows the base atlas, as measuring does, so a label fills the box it was measured for.
            var index = RL.GetGlyphIndex(_native, codepoint);
            if (codepoint != ' ' && codepoint != '\t') DrawGlyph(atlas, codepoint, start + new Vector2(penX, 0f), texel, color, grid);
            var rec = _native.Recs[index];
            var advance = _native.Glyphs[index].AdvanceX;
            penX += (advance == 0 ? rec.Width : advance) * scale + spacing;
        }
    }

    /// <summary>Draws one glyph of <paramref name="atlas"/> with the pen at the top of its line.</summary>
    internal static unsafe void DrawGlyph(Raylib_cs.Font atlas, int codepoint, Vector2 pen, Vector2 texel, Raylib_cs.Color color, PixelGrid? grid)
    {
        var index = RL.GetGlyphIndex(atlas, codepoint);
        var glyph = atlas.Glyphs[index];
        var rec = atlas.Recs[index];
        float pad = atlas.GlyphPadding;
        var target = GlyphPlacement.Target(pen, new Vector2(glyph.OffsetX, glyph.OffsetY), new Vector2(rec.Width, rec.Height), pad, texel, grid);
        var source = new Raylib_cs.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        RL.DrawTexturePro(atlas.Texture, source, new Raylib_cs.Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// The glyph atlas rasterised at <paramref name="pixelSize"/> holding at least the codepoint ranges of
    /// <paramref name="ranges"/> (bits of <see cref="FontCodepoints.Ranges"/>, see <see cref="RangesOf"/>), made on first
    /// use and made again with a range more when a text first needs it (a few glyphs at a small size: no visible
    /// stall); the base atlas for the base size, for a font without a file of its own, when the file cannot be read
    /// again, or past the cache's bound.
    /// </summary>
    internal Raylib_cs.Font Atlas(int pixelSize, int ranges = 0)
    {
        if (pixelSize == BaseSize || _path == null || IsHeadless || !AppWindow.IsOpen) return _native;
        if (_sized.TryGetValue(pixelSize, out var sized))
        {
            if ((sized.Ranges | ranges) == sized.Ranges || sized.Atlas.Texture.Id == _native.Texture.Id) return sized.Atlas;
        }
        else if (_sized.Count >= MaxSizedAtlases) return _native;
        var holds = sized.Ranges | ranges | StartRanges;
        var atlas = FontLibrary.Rasterise(_path, pixelSize, FontCodepoints.OfRanges(holds)) ?? _native;
        if (sized.Atlas.Texture.Id != 0)
        {
            // Quads already batched sample the atlas being replaced: they are drawn before it goes.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(sized.Atlas);
        }
        _sized[pixelSize] = (atlas, holds);
        return atlas;
    }

    /// <summary>The glyph atlases this font holds on the GPU (pixel size, width, height; the base atlas first).</summary>
    public IEnumerable<(int Size, int Width, int Height)> Atlases()
    {
        if (IsHeadless || _native.Texture.Id == 0) yield break;
        yield return (BaseSize, _native.Texture.Width, _native.Texture.Height);
        foreach (var (size, (atlas, _)) in _sized)
            if (atlas.Texture.Id != _native.Texture.Id) yield return (size, atlas.Texture.Width, atlas.Texture.Height);
    }

    /// <summary>The bit of the codepoint range holding <paramref name="codepoint"/> (none outside the ranges).</summary>
    internal static int RangeBit(int codepoint) => FontCodepoints.RangeOf(codepoint) is var r and >= 0 ? 1 << r : 0;

    /// <summary>The codepoint ranges a line draws from.</summary>
    internal static int RangesOf(string line)
    {
        var ranges = 0;
        foreach (var rune in line.EnumerateRunes()) ranges |= RangeBit(rune.Value);
        return ranges;
    }

    /// <summary>Draws rotated by <paramref name="rotationDegrees"/> about <paramref name="origin"/> (relative to the text's top-left).</summary>
    public void Draw(string text, Vector2 guiPosition, Vector2 origin, float rotationDegrees, float size, Color color, float spacing = 0f)
    {
        if (IsHeadless || !AppWindow.IsOpen || string.IsNullOrEmpty(text)) return;
        RL.DrawTextPro(_native, text, guiPosition, origin, rotationDegrees, size, spacing, color.ToRaylib());
    }

    /// <summary>The font has a real glyph for the codepoint (not the atlas's fallback glyph).</summary>
    public bool HasGlyph(int codepoint)
    {
        if (IsHeadless || !AppWindow.IsOpen) return FontCodepoints.Contains(codepoint);
        var info = RL.GetGlyphInfo(_native, codepoint);
        return info.Value == codepoint && (info.AdvanceX > 0 || info.Image.Width > 0);
    }

    public void Dispose()
    {
        if (AppWindow.IsOpen)
        {
            foreach (var (atlas, _) in _sized.Values)
                if (atlas.Texture.Id != _native.Texture.Id) RL.UnloadFont(atlas);
            if (_owned && _native.Texture.Id != 0) RL.UnloadFont(_native);
        }
        _sized.Clear();
        _native = default;
    }

    public override string ToString() => $"Font {Name} ({BaseSize}px{(IsFallback ? ", fallback" : "")})";
}
