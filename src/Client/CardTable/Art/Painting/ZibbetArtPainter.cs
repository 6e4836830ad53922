/*
 * Three separate bitmaps come from here, each created through Pixels.Paint with a drawing
 * callback. PaintFrames walks a grid with the variant as column and the ordinary or consumable
 * face as row, and PaintFrame paints one cell. Within a cell the order matters: body and rims
 * first, then the window is erased through them, then plate, strip, badge and flask go on top.
 * Most steps share one paint, so style, shader and path effect carry over until they are changed.
 * Colours come from VariantIcons, while the placeholder and the price plate have their own.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// Zibbet card frames (5 variants × ordinary and consumable), the placeholder picture and the price plates. A frame
/// leaves its picture window transparent (<see cref="CardArtLayout.ZibbetPictureWindow"/>), so the picture drawn
/// under it shows through.
/// </summary>
internal static class ZibbetArtPainter
{
    private const float W = CardArtLayout.ZibbetWidth;
    private const float H = CardArtLayout.ZibbetHeight;

    public static SKBitmap PaintFrames() => Pixels.Paint(
        CardArtLayout.ZibbetWidth * CardArtLayout.ZibbetColumns, CardArtLayout.ZibbetHeight * CardArtLayout.ZibbetRows, canvas =>
        {
            // Row 1 is the consumable face. The columns index VariantIcons.Colors, so
            // ZibbetColumns cannot exceed the five colours there.
            for (int row = 0; row < CardArtLayout.ZibbetRows; row++)
                for (int variant = 0; variant < CardArtLayout.ZibbetColumns; variant++)
                {
                    canvas.Save();
                    canvas.Translate(variant * W, row * H);
                    canvas.ClipRect(new SKRect(0, 0, W, H));
                    PaintFrame(canvas, variant, consumable: row == 1);
                    canvas.Restore();
                }
        });

    private static void PaintFrame(SKCanvas canvas, int variant, bool consumable)
    {
        var color = VariantIcons.Colors[variant];
        var card = new SKRoundRect(new SKRect(1, 1, W - 1, H - 1), 13);
        using var paint = new SKPaint { IsAntialias = true };
        // Body: deep tone of the variant colour, lighter toward the top.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            [VariantIcons.Darker(color, 0.45f), VariantIcons.Darker(color, 0.75f)], null, SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(card, paint);
        // Metallic rim.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, H),
            [VariantIcons.Lighter(color, 0.7f), color, VariantIcons.Darker(color, 0.3f), VariantIcons.Lighter(color, 0.5f)], null, SKShaderTileMode.Clamp);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 7;
        // A 7 px stroke centred on 4.5 covers 1 to 8, so its outer side meets the body's edge at
        // 1. The thin dark line that follows at 9 borders its inner side.
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(4.5f, 4.5f, W - 4.5f, H - 4.5f), 10), paint);
        // A shader takes precedence over the paint's colour, so it must be cleared before Color
        // has any effect.
        paint.Shader = null;
        paint.StrokeWidth = 1;
        paint.Color = VariantIcons.Darker(color, 0.6f);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(9, 9, W - 9, H - 9), 7), paint);
        if (consumable)
        {
            // Consumables wear a dashed inner line: a thing that gets used up.
            paint.Color = VariantIcons.Lighter(color, 0.55f);
            paint.StrokeWidth = 2;
            paint.PathEffect = SKPathEffect.CreateDash([7, 5], 0);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(13, 13, W - 13, H - 13), 6), paint);
            // Without this reset the bevel and the strip's outline would be dashed too.
            paint.PathEffect = null;
        }

        var window = CardArtLayout.ZibbetPictureWindow;
        // The window is stored as fractions of the frame, so it is scaled to pixels here; plate,
        // strip and badge are placed from the result.
        var hole = new SKRect(window.X * W, window.Y * H, window.Right * W, window.Bottom * H);
        // Bevel around the picture window, then the window itself cut out.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 4;
        paint.Color = VariantIcons.Lighter(color, 0.45f);
        // The 4 px line lies half inside the hole. The cut below starts 1 px in, so 3 px of bevel
        // remain and no body colour shows between bevel and picture.
        canvas.DrawRoundRect(new SKRoundRect(hole, 6), paint);
        // Clear mode sets the covered pixels to transparent whatever the paint's colour. It has to
        // follow the body and rims and precede the badge, whose lower half hangs into the window
        // and would be erased.
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(hole.Left + 1, hole.Top + 1, hole.Right - 1, hole.Bottom - 1), 5), clear);

        // Name plate and value strip below the picture.
        var plate = new SKRect(18, hole.Bottom + 10, W - 18, hole.Bottom + 40);
        paint.Style = SKPaintStyle.Fill;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom),
            [VariantIcons.Lighter(color, 0.25f), VariantIcons.Darker(color, 0.2f)], null, SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRoundRect(plate, 6), paint);
        paint.Shader = null;
        // The strip takes what is left, from 48 px below the window to 20 px above the card's
        // bottom. The window must therefore end above H - 68, or the rectangle turns inside out.
        var strip = new SKRect(24, plate.Bottom + 8, W - 24, H - 20);
        paint.Color = new SKColor(0, 0, 0, 0x55);
        canvas.DrawRoundRect(new SKRoundRect(strip, 5), paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 1;
        paint.Color = VariantIcons.Lighter(color, 0.3f).WithAlpha(0xA0);
        canvas.DrawRoundRect(new SKRoundRect(strip, 5), paint);

        // Variant badge across the top edge of the window; the consumable face adds a flask.
        VariantIcons.DrawBadge(canvas, variant, W / 2, hole.Top, 15);
        if (consumable) DrawFlask(canvas, W - 30, H - 38, VariantIcons.Lighter(color, 0.6f));
    }

    /// <summary>
    /// The point (x, y) is the middle of the flask's height: it extends 11 px up and down, with a
    /// neck 6 px wide that opens into a body of about 18.
    /// </summary>
    private static void DrawFlask(SKCanvas canvas, float x, float y, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        using var flask = Paths.Build(b =>
        {
            b.MoveTo(x - 3, y - 11); b.LineTo(x + 3, y - 11); b.LineTo(x + 3, y - 4); b.LineTo(x + 9, y + 8);
            b.QuadTo(x + 10, y + 11, x + 7, y + 11); b.LineTo(x - 7, y + 11); b.QuadTo(x - 10, y + 11, x - 9, y + 8);
            b.LineTo(x - 3, y - 4); b.Close();
        });
        canvas.DrawPath(flask, paint);
    }

    /// <summary>The placeholder while a zibbet's picture loads and when it cannot be had: a framed landscape pictogram.</summary>
    public static SKBitmap PaintDefaultImage() => Pixels.Paint(256, 256, canvas =>
    {
        // Must equal the bitmap size passed to Pixels.Paint above, since the shapes are placed as
        // fractions of it.
        const float S = 256;
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, S),
            [new SKColor(0x2B, 0x33, 0x4A), new SKColor(0x15, 0x19, 0x26)], null, SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, S, S, paint);
        paint.Shader = null;
        paint.Color = new SKColor(0xFF, 0xFF, 0xFF, 0x10);
        // Faint bars 10 px wide repeat every 24 px; those for i = 0 to 10 fall within the picture,
        // the last at x = 240 to 250.
        for (int i = -8; i < 16; i++) canvas.DrawRect(new SKRect(i * 24, 0, i * 24 + 10, S), paint);
        paint.Color = new SKColor(0xE8, 0xB8, 0x4A);
        canvas.DrawCircle(S * 0.68f, S * 0.34f, 22, paint);
        using (var far = Paths.Build(b => b.AddPoly([new(S * 0.12f, S * 0.74f), new(S * 0.42f, S * 0.4f), new(S * 0.64f, S * 0.74f)], true)))
        {
            paint.Color = new SKColor(0x5A, 0x66, 0x88);
            canvas.DrawPath(far, paint);
        }
        // Painted after the far peak because the two overlap between 0.38 and 0.64 of the width;
        // the lighter one has to be in front.
        using (var near = Paths.Build(b => b.AddPoly([new(S * 0.38f, S * 0.74f), new(S * 0.62f, S * 0.5f), new(S * 0.88f, S * 0.74f)], true)))
        {
            paint.Color = new SKColor(0x7C, 0x88, 0xAA);
            canvas.DrawPath(near, paint);
        }
        paint.Color = new SKColor(0x7C, 0x88, 0xAA, 0x80);
        // This bar begins at 0.74, the height where both peaks end, and ties them together as
        // ground.
        canvas.DrawRect(new SKRect(S * 0.12f, S * 0.74f, S * 0.88f, S * 0.76f), paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 4;
        paint.Color = new SKColor(0x9A, 0xA6, 0xC8, 0xB0);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(S * 0.08f, S * 0.16f, S * 0.92f, S * 0.84f), 10), paint);
    });

    /// <summary>The price plate of a shop zibbet: gold when selected, slate otherwise.</summary>
    public static SKBitmap PaintPricePlate(bool active) => Pixels.Paint(160, 52, canvas =>
    {
        // The radius of 24 is half of the 48 px height, so the ends are full half circles.
        var rect = new SKRoundRect(new SKRect(2, 2, 158, 50), 24);
        using var paint = new SKPaint { IsAntialias = true };
        SKColor[] body = active
            ? [new(0xFF, 0xE0, 0x7A), new(0xE0, 0xA8, 0x30), new(0xB0, 0x78, 0x18)]
            : [new(0x5C, 0x64, 0x78), new(0x3A, 0x40, 0x50), new(0x26, 0x2A, 0x36)];
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 50), body, [0, 0.5f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, paint);
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Color = active ? new SKColor(0xFF, 0xF4, 0xC8) : new SKColor(0x8A, 0x92, 0xA8);
        // Centred on 3.5 and 3 px wide, the border covers 2 to 5 and so ends flush with the body's
        // edge.
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(3.5f, 3.5f, 156.5f, 48.5f), 22), paint);
        // The coin on the left; the price text goes to its right.
        paint.Style = SKPaintStyle.Fill;
        paint.Color = active ? new SKColor(0xFF, 0xF0, 0xA8) : new SKColor(0xA8, 0xAE, 0xBE);
        // The coin is centred on y = 26, half the plate's height, and is built from a light disc,
        // a darker one of radius 10.5 that leaves a light ring, and a bar in the ring's colour.
        canvas.DrawCircle(27, 26, 15, paint);
        paint.Color = active ? new SKColor(0xC0, 0x84, 0x1C) : new SKColor(0x5A, 0x60, 0x70);
        canvas.DrawCircle(27, 26, 10.5f, paint);
        paint.Color = active ? new SKColor(0xFF, 0xF0, 0xA8) : new SKColor(0xA8, 0xAE, 0xBE);
        canvas.DrawRect(new SKRect(24.5f, 19, 29.5f, 33), paint);
    });
}
