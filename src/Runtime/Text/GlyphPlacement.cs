using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Text;

/// <summary>
/// Where a glyph bitmap goes on screen. Screen-space text takes its glyphs from an atlas rasterised at the size
/// it is shown in device pixels (a 48 px atlas shrunk to 16 px samples a different part of each stem and makes
/// some letters bright and sharp, others faint), and every quad starts on a whole device pixel, so each atlas
/// texel lands on exactly one pixel.
/// </summary>
internal static class GlyphPlacement
{
    /// <summary>Smallest and largest sizes that get an atlas of their own; larger text is magnified or barely shrunk.</summary>
    public const int MinAtlasSize = 6;
    public const int MaxAtlasSize = 40;

    /// <summary>
    /// The atlas size for text of <paramref name="size"/> local units: on a pixel grid and below the base atlas,
    /// the device pixel size rounded; otherwise the base atlas.
    /// </summary>
    public static int AtlasSize(float size, PixelGrid? grid, int baseSize)
    {
        if (grid is not { } g || g.Scale.X <= 0f || MathF.Abs(g.Scale.X - g.Scale.Y) > 1e-4f) return baseSize;
        var pixels = (int)MathF.Round(size * g.Scale.Y);
        return pixels >= MinAtlasSize && pixels <= MaxAtlasSize && pixels < baseSize ? pixels : baseSize;
    }

    /// <summary>
    /// The target rectangle (local units) of a glyph's atlas cell, padding included: the pen at the top of the line
    /// is <paramref name="pen"/>, the glyph's offset, cell size and padding are in atlas texels of
    /// <paramref name="texel"/> local units each; the corner moves to the nearest whole pixel of the grid.
    /// </summary>
    public static Rect Target(Vector2 pen, Vector2 offset, Vector2 cellSize, float padding, Vector2 texel, PixelGrid? grid)
    {
        var origin = pen + (offset - new Vector2(padding)) * texel;
        if (grid is { } g) origin = g.Snap(origin);
        return new Rect(origin.X, origin.Y, (cellSize.X + 2f * padding) * texel.X, (cellSize.Y + 2f * padding) * texel.Y);
    }

    /// <summary>Local units per texel of an atlas of <paramref name="atlasSize"/> for text of <paramref name="size"/>.</summary>
    public static Vector2 Texel(float size, int atlasSize, int baseSize, PixelGrid? grid) =>
        atlasSize != baseSize && grid is { } g ? Vector2.One / g.Scale : new Vector2(size / baseSize);
}
