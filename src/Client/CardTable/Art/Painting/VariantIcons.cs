/*
 * A variant number from 0 to 4 selects both a colour from Colors and an emblem shape in
 * DrawEmblem, and the two must be kept in the same order. PaintIcon makes a bitmap holding one
 * badge; DrawBadge paints that badge on any canvas as a shaded disc, a light rim and a white
 * emblem. DrawEmblem works in a unit box scaled to the wanted size and can be used alone with
 * another colour.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// The variant colours and emblems of zibbets: BlockKeeper a shield, BlockManager a cog, Tesmora a gem,
/// MaliciousBlockProducer a spiked star, BlockProducer a cube. Emblems are drawn into a box of side 2 × half.
/// </summary>
internal static class VariantIcons
{
    /// <summary>
    /// DrawBadge indexes this directly, so a variant outside 0 to 4 throws there, although
    /// DrawEmblem alone would accept it.
    /// </summary>
    public static readonly SKColor[] Colors =
    [
        new(0x3A, 0x6E, 0xA5), new(0x4D, 0xBD, 0x98), new(0x8E, 0x5C, 0xC9), new(0xC9, 0x48, 0x5B), new(0xD9, 0xA2, 0x3A),
    ];

    public static SKColor Lighter(SKColor c, float t) => Pixels.Lerp(c, SKColors.White, t);

    public static SKColor Darker(SKColor c, float t) => Pixels.Lerp(c, SKColors.Black, t);

    /// <summary>A round badge with the variant's emblem, as the tooltip shows it.</summary>
    public static SKBitmap PaintIcon(int variant) => Pixels.Paint(CardArtLayout.IconSize, CardArtLayout.IconSize, canvas =>
    {
        float s = CardArtLayout.IconSize, c = s / 2;
        // The radius stops 2 px short of the bitmap's edge, which leaves the antialiased outline
        // room.
        DrawBadge(canvas, variant, c, c, c - 2);
    });

    public static void DrawBadge(SKCanvas canvas, int variant, float x, float y, float radius)
    {
        var color = Colors[variant];
        using var fill = new SKPaint { IsAntialias = true };
        // The highlight sits up and to the left of the centre. The far side of the disc is about
        // 1.46 radii from it, beyond the gradient's 1.4, so the lower right reaches the darkest
        // tone.
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(x - radius * 0.3f, y - radius * 0.35f), radius * 1.4f,
            [Lighter(color, 0.35f), color, Darker(color, 0.45f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        canvas.DrawCircle(x, y, radius, fill);
        // Centred on 0.95 of the radius and 0.09 wide, the rim ends at 0.995, just inside the
        // disc.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.09f, Color = Lighter(color, 0.6f) };
        canvas.DrawCircle(x, y, radius * 0.95f, rim);
        DrawEmblem(canvas, variant, x, y, radius * 0.58f, SKColors.White);
    }

    public static void DrawEmblem(SKCanvas canvas, int variant, float x, float y, float half, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        // WithAlpha replaces the alpha of the given colour, so a translucent colour passed in does
        // not make this shade any fainter.
        using var shade = new SKPaint { IsAntialias = true, Color = color.WithAlpha(0x90) };
        using var facetShade = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 0x30) };
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(half);
        switch (variant)
        {
            case 0:
                using (var shield = Paths.Build(b =>
                       {
                           b.MoveTo(0, -1); b.LineTo(0.85f, -0.7f); b.QuadTo(0.9f, 0.45f, 0, 1); b.QuadTo(-0.9f, 0.45f, -0.85f, -0.7f); b.Close();
                       }))
                    canvas.DrawPath(shield, paint);
                // Darkens the right half of a smaller shield inside the first, which makes the
                // emblem look folded down the middle.
                using (var half2 = Paths.Build(b => { b.MoveTo(0, -0.78f); b.LineTo(0.66f, -0.54f); b.QuadTo(0.7f, 0.36f, 0, 0.78f); b.Close(); }))
                    canvas.DrawPath(half2, facetShade);
                break;
            case 1:
                using (var cog = Paths.Build(b =>
                       {
                           const int teeth = 8;
                           for (int i = 0; i < teeth * 2; i++)
                           {
                               // Sixteen steps of 22.5 degrees alternate between tooth (radius 1)
                               // and valley (0.74). Each adds two points 0.17 radians either side
                               // of its angle, so tooth and valley are about 19.5 degrees wide and
                               // the flank between them about 3.
                               float a0 = i * MathF.PI / teeth, r = i % 2 == 0 ? 1f : 0.74f;
                               var p0 = new SKPoint(MathF.Cos(a0 - 0.17f) * r, MathF.Sin(a0 - 0.17f) * r);
                               var p1 = new SKPoint(MathF.Cos(a0 + 0.17f) * r, MathF.Sin(a0 + 0.17f) * r);
                               if (i == 0) b.MoveTo(p0); else b.LineTo(p0);
                               b.LineTo(p1);
                           }
                           b.Close();
                           // The circle runs against the direction of the outline, so the winding
                           // rule leaves it as a hole; with the same direction it would be filled.
                           b.AddCircle(0, 0, 0.32f, SKPathDirection.CounterClockwise);
                       }))
                    canvas.DrawPath(cog, paint);
                break;
            case 2:
                using (var gem = Paths.Build(b => b.AddPoly([new(-0.55f, -0.75f), new(0.55f, -0.75f), new(1, -0.2f), new(0, 1), new(-1, -0.2f)], true)))
                    canvas.DrawPath(gem, paint);
                // The first and the closing edge run along the same line and enclose nothing, so
                // just the right-hand side of the gem is darkened.
                using (var facet = Paths.Build(b => b.AddPoly([new(-0.55f, -0.75f), new(0, -0.2f), new(0.55f, -0.75f), new(1, -0.2f), new(0, 1), new(0, -0.2f)], true)))
                    canvas.DrawPath(facet, facetShade);
                break;
            case 3:
                using (var star = Paths.Build(b =>
                       {
                           const int points = 7;
                           for (int i = 0; i < points * 2; i++)
                           {
                               // Subtracting a quarter turn puts the first tip at (0, -1),
                               // straight up. The 14 corners alternate between radius 1 and 0.45.
                               float a = i * MathF.PI / points - MathF.PI / 2, r = i % 2 == 0 ? 1f : 0.45f;
                               if (i == 0) b.MoveTo(MathF.Cos(a) * r, MathF.Sin(a) * r); else b.LineTo(MathF.Cos(a) * r, MathF.Sin(a) * r);
                           }
                           b.Close();
                       }))
                    canvas.DrawPath(star, paint);
                canvas.DrawCircle(0, 0, 0.22f, facetShade);
                break;
            // Variant 4 and any number outside 0 to 3 end up here. The three faces share the
            // corner (0, 0) and differ in opacity: full on top, about 56 percent on the left and
            // 78 on the right.
            default:
                using (var top = Paths.Build(b => b.AddPoly([new(0, -1), new(0.87f, -0.5f), new(0, 0), new(-0.87f, -0.5f)], true)))
                    canvas.DrawPath(top, paint);
                using (var left = Paths.Build(b => b.AddPoly([new(-0.87f, -0.5f), new(0, 0), new(0, 1), new(-0.87f, 0.5f)], true)))
                    canvas.DrawPath(left, shade);
                using (var right = Paths.Build(b => b.AddPoly([new(0.87f, -0.5f), new(0, 0), new(0, 1), new(0.87f, 0.5f)], true)))
                    {
                    shade.Color = color.WithAlpha(0xC8);
                    canvas.DrawPath(right, shade);
                }
                break;
        }
        canvas.Restore();
    }
}
