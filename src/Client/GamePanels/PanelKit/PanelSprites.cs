/*
 * Paints coin pictures into one grid texture on first use and hands it out as the sprite atlas
 * that rich-text labels draw their inline icons from. A text names a picture by the index that Tag
 * writes into it, and Coin places the picture in the cell of that same index, so the constants and
 * the painted cells must change together. The atlas is shared by all callers.
 */
using Runtime.RichText;
using SkiaSharp;

namespace Client.GamePanels.PanelKit;

/// <summary>
/// The inline icons of the panels' price texts, numbered as the texts use them: 0 the balance coin, 15 the sell
/// price while something is to be sold, 16 the sell price with nothing to sell, 17 the price coin.
/// </summary>
internal static class PanelSprites
{
    public const int Balance = 0;
    public const int SellActive = 15;
    public const int SellInactive = 16;
    public const int Price = 17;
    private const int Cell = 32;
    private const int Columns = 4;
    private const int Rows = 5;
    private static SpriteAtlas? _atlas;

    public static string Tag(int index) => "<sprite=" + index + ">";

    /// <summary>
    /// Builds on first access, and again when the stored atlas's texture is no longer valid, so
    /// callers should read this property afresh.
    /// </summary>
    public static SpriteAtlas Atlas => _atlas is { Texture.IsValid: true } atlas ? atlas : _atlas = Build();

    private static SpriteAtlas Build()
    {
        // The grid has 4 × 5 = 20 cells, so an index has to stay below 20 to land on the texture;
        // cells without a coin stay transparent.
        var texture = SkiaTexture.Paint(Cell * Columns, Cell * Rows, "panel sprites", canvas =>
        {
            Coin(canvas, Balance, new SKColor(0xF5, 0xC8, 0x42), new SKColor(0xB0, 0x7A, 0x12), '$');
            Coin(canvas, Price, new SKColor(0xF5, 0xC8, 0x42), new SKColor(0xB0, 0x7A, 0x12), '¢');
            Coin(canvas, SellActive, new SKColor(0x62, 0xD6, 0x8E), new SKColor(0x23, 0x7A, 0x4A), '+');
            Coin(canvas, SellInactive, new SKColor(0x7A, 0x80, 0x8C), new SKColor(0x44, 0x49, 0x54), '·');
        });
        return SpriteAtlas.Grid(texture, Columns, Rows);
    }

    private static void Coin(SKCanvas canvas, int index, SKColor face, SKColor rim, char mark)
    {
        // Cells count left to right, then down: index 17 is column 1, row 4, so its centre is x =
        // 48, y = 144.
        var cx = index % Columns * Cell + Cell / 2f;
        var cy = index / Columns * Cell + Cell / 2f;
        using var rimPaint = SkiaTexture.Fill(rim);
        canvas.DrawCircle(cx, cy, 13.5f, rimPaint);
        using var facePaint = SkiaTexture.Fill(face);
        canvas.DrawCircle(cx, cy - 0.8f, 11f, facePaint);
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 15f);
        using var ink = SkiaTexture.Fill(rim);
        canvas.DrawText(mark.ToString(), cx, cy + 5f, SKTextAlign.Center, font, ink);
    }
}
