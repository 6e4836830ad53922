using System.Numerics;
using Runtime.Text;

namespace Runtime.Tests.Text;

public class GlyphPlacementTests
{
    private static bool OnWholePixel(float device) => MathF.Abs(device - MathF.Round(device)) < 1e-3f;

    public static TheoryData<float, float, float> Grids => new()
    {
        // scale, x offset, y offset of the device grid (pixels per local unit; a canvas or panel scale).
        { 1f, 0f, 0f },
        { 1f, 0.3f, 0.7f },
        { 1.5f, 0.25f, 0f },
        { 0.8f, 12.4f, 3.1f },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_glyph_of_a_line_starts_on_a_whole_pixel_and_the_pen_does_not_drift(float scale, float ox, float oy)
    {
        var grid = new PixelGrid(new Vector2(scale), new Vector2(ox, oy));
        var texel = GlyphPlacement.Texel(16f, 16, 48, grid);
        var start = new Vector2(100.6f, 40.35f);
        const float advance = 8.37f;
        for (var i = 0; i < 12; i++)
        {
            var pen = start + new Vector2(i * advance, 0f);
            var offset = new Vector2(1f, 4f);
            var cell = new Vector2(7f, 11f);
            var r = GlyphPlacement.Target(pen, offset, cell, padding: 4f, texel, grid);
            Assert.True(OnWholePixel(r.X * scale + ox) && OnWholePixel(r.Y * scale + oy), $"glyph {i} at {r}");
            // One atlas texel per device pixel: the cell covers whole pixels.
            Assert.True(OnWholePixel(r.Width * scale) && OnWholePixel(r.Height * scale), $"glyph {i} size {r}");
            // Within half a pixel of where the unsnapped pen puts it, however long the line.
            var exact = pen + (offset - new Vector2(4f)) * texel;
            Assert.True(MathF.Abs(r.X - exact.X) * scale <= 0.5f + 1e-3f && MathF.Abs(r.Y - exact.Y) * scale <= 0.5f + 1e-3f, $"glyph {i} drifted");
        }
    }

    [Fact]
    public void Off_the_pixel_grid_glyphs_stay_where_the_layout_puts_them()
    {
        var r = GlyphPlacement.Target(new Vector2(10.3f, 2.6f), new Vector2(3f, 6f), new Vector2(20f, 30f), padding: 4f,
            GlyphPlacement.Texel(16f, 48, 48, null), grid: null);
        Assert.Equal(10.3f - 1f / 3f, r.X, 4);
        Assert.Equal(2.6f + 2f / 3f, r.Y, 4);
        Assert.Equal(28f / 3f, r.Width, 4);
    }

    public static TheoryData<float, float, float, int> Sizes => new()
    {
        // text size, grid scale x, grid scale y (0: no grid), chosen atlas (base 48)
        { 16f, 1f, 1f, 16 },
        { 16f, 1.5f, 1.5f, 24 },
        { 16.4f, 1f, 1f, 16 },
        { 60f, 1f, 1f, 48 },
        { 40f, 1.25f, 1.25f, 48 },
        { 3f, 1f, 1f, 48 },
        { 16f, 1f, 2f, 48 },
        { 16f, 0f, 0f, 48 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Shrunk_text_on_the_pixel_grid_takes_the_atlas_of_its_pixel_size(float size, float sx, float sy, int atlas)
    {
        PixelGrid? grid = sx == 0f ? null : new PixelGrid(new Vector2(sx, sy), Vector2.Zero);
        Assert.Equal(atlas, GlyphPlacement.AtlasSize(size, grid, 48));
    }

    [Theory]
    [InlineData(1f, 0f, 10.4f, 10f)]
    [InlineData(1f, 0f, 10.5f, 10f)] // halves go to the even pixel, the same way for every glyph
    [InlineData(2f, 0.25f, 10.3f, 10.375f)]
    [InlineData(0.5f, 0f, 10.3f, 10f)]
    public void Snapping_rounds_in_device_pixels(float scale, float offset, float local, float snapped)
    {
        var grid = new PixelGrid(new Vector2(scale), new Vector2(offset));
        Assert.Equal(new Vector2(snapped), grid.Snap(new Vector2(local)));
    }
}
