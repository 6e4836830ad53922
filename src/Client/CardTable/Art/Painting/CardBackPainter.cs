/*
 * Paints the card back in layers, from the paper through the field, lattice and borders to the
 * medallion and its letter. Later layers cover earlier ones, so the drawing order is part of the
 * design. One paint object serves nearly all of them, and its shader, style, width and colour
 * carry over from step to step until they are set again.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>The back of every playing card: navy field, gold lattice and a monogram medallion inside a white margin.</summary>
internal static class CardBackPainter
{
    /// <summary>
    /// Twice the card size in both directions, so lengths taken from the card layout, such as the
    /// corner radius, are doubled too.
    /// </summary>
    public const int Width = CardArtLayout.CardWidth * 2;
    public const int Height = CardArtLayout.CardHeight * 2;

    public static SKBitmap Paint() => Pixels.Paint(Width, Height, canvas =>
    {
        const float w = Width, h = Height, margin = 16;
        using var paint = new SKPaint { IsAntialias = true };
        // Inset by one pixel so the smoothed edge is not cut off by the bitmap's border.
        var card = new SKRoundRect(new SKRect(1, 1, w - 1, h - 1), CardArtLayout.CornerRadius * 2);
        paint.Color = new SKColor(0xFB, 0xF8, 0xF0);
        canvas.DrawRoundRect(card, paint);
        var field = new SKRect(margin, margin, w - margin, h - margin);
        canvas.Save();
        // Holds the gradient and lattice inside the rounded field. It is lifted before the gold
        // border is drawn, as the outer half of that stroke lies outside the field.
        canvas.ClipRoundRect(new SKRoundRect(field, 12), SKClipOperation.Intersect, true);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), h * 0.6f,
            [new SKColor(0x24, 0x4C, 0x8C), new SKColor(0x12, 0x26, 0x52)], null, SKShaderTileMode.Clamp);
        canvas.DrawRect(field, paint);
        // A shader takes precedence over the paint's colour, so it has to go before the gold is
        // set.
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 1.6f;
        paint.Color = new SKColor(0xD9, 0xB4, 0x5A, 0x70);
        // Each start point gives two diagonals, one leaning each way. Starting at -h and ending
        // near w + h lets them reach the bottom corners as well.
        for (float d = -h; d < w + h; d += 22)
        {
            canvas.DrawLine(d, 0, d + h, h, paint);
            canvas.DrawLine(d, 0, d - h, h, paint);
        }
        paint.Style = SKPaintStyle.Fill;
        paint.Color = new SKColor(0xD9, 0xB4, 0x5A, 0x90);
        // Rows are 22 pixels apart and alternate their first dot between x = 0 and x = 11, which
        // staggers them.
        for (float y = 0; y < h; y += 22)
            for (float x = (y / 22 % 2 == 0) ? 0 : 11; x < w; x += 22)
                canvas.DrawCircle(x, y + 11, 1.6f, paint);
        canvas.Restore();
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Color = new SKColor(0xD9, 0xB4, 0x5A);
        canvas.DrawRoundRect(new SKRoundRect(field, 12), paint);
        paint.StrokeWidth = 1.2f;
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(field.Left + 7, field.Top + 7, field.Right - 7, field.Bottom - 7), 8), paint);

        // Medallion.
        float cx = w / 2, cy = h / 2;
        paint.Style = SKPaintStyle.Fill;
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 14, cy - 18), 80,
            [new SKColor(0x2E, 0x5E, 0xA8), new SKColor(0x0E, 0x1E, 0x44)], null, SKShaderTileMode.Clamp);
        canvas.DrawCircle(cx, cy, 62, paint);
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 5;
        paint.Color = new SKColor(0xE3, 0xBE, 0x60);
        canvas.DrawCircle(cx, cy, 62, paint);
        paint.StrokeWidth = 1.5f;
        canvas.DrawCircle(cx, cy, 54, paint);
        for (int i = 0; i < 4; i++)
        {
            // The four suits sit at 45, 135, 225 and 315 degrees. With the vertical stretch of
            // 1.45 they end up about 61 pixels sideways and 88 up or down from the centre, outside
            // the medallion's ring of radius 62.
            double a = i * Math.PI / 2 + Math.PI / 4;
            SuitShapes.Draw(canvas, i, cx + (float)Math.Cos(a) * 86, cy + (float)Math.Sin(a) * 86 * 1.45f, 11, color: new SKColor(0xE3, 0xBE, 0x60));
        }
        // The y given is a baseline, so it lies below the centre for the capital letter to appear
        // in the middle.
        ArtFonts.DrawCentered(canvas, "Z", cx, cy + 26, ArtFonts.SerifBold, 76, new SKColor(0xF2, 0xD2, 0x7A));
    });
}
