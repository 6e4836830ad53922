using Runtime.Rendering;
using Runtime.RichText;

namespace Client.BlockStack.Blocks;

/// <summary>
/// The inline icons of block texts, drawn in code: sprite 12 the limit target, sprite 13 the score coin, sprite 8
/// the reward coin of the receipt.
/// </summary>
public static class BlockSprites
{
    private const int Cell = 32;
    private const int Columns = 4;
    private static SpriteAtlas? _atlas;

    /// <summary>Painted again for a window opened after the last one closed: the old texture lived in that window's context.</summary>
    public static SpriteAtlas Atlas => _atlas is { } atlas && (atlas.Texture.IsValid || !Runtime.Platform.AppWindow.IsOpen) ? atlas : _atlas = Build();

    private static SpriteAtlas Build()
    {
        var size = Cell * Columns;
        var pixels = new byte[size * size * 4];
        Paint(pixels, size, 12, (dx, dy, r) =>
            r < 0.95f && (r < 0.28f || (r > 0.5f && r < 0.72f)) ? new Color(0.95f, 0.33f, 0.3f) : (Color?)null);
        Func<float, float, float, Color?> coin = (dx, dy, r) =>
            r < 0.92f ? (r > 0.72f ? new Color(0.85f, 0.6f, 0.12f) : (MathF.Abs(dx) < 0.14f && MathF.Abs(dy) < 0.5f ? new Color(1f, 0.93f, 0.55f) : new Color(1f, 0.78f, 0.2f))) : null;
        Paint(pixels, size, 13, coin);
        Paint(pixels, size, 8, coin);
        return SpriteAtlas.Grid(Texture.FromPixels(size, size, pixels, "block sprites"), Columns, Columns);
    }

    private static void Paint(byte[] pixels, int size, int index, Func<float, float, float, Color?> shade)
    {
        var x0 = index % Columns * Cell;
        var y0 = index / Columns * Cell;
        for (var y = 0; y < Cell; y++)
        for (var x = 0; x < Cell; x++)
        {
            var dx = (x + 0.5f) / Cell * 2f - 1f;
            var dy = (y + 0.5f) / Cell * 2f - 1f;
            if (shade(dx, dy, MathF.Sqrt(dx * dx + dy * dy)) is not { } c) continue;
            var i = ((y0 + y) * size + x0 + x) * 4;
            pixels[i] = (byte)(c.R * 255f);
            pixels[i + 1] = (byte)(c.G * 255f);
            pixels[i + 2] = (byte)(c.B * 255f);
            pixels[i + 3] = 255;
        }
    }
}
