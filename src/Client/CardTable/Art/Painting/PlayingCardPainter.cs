/*
 * Two entry points paint here: PaintAtlas fills a new bitmap by calling PaintFace once per rank
 * and suit, and PaintFace can also draw a single face on a caller's canvas. A face is layered from
 * the bottom up: paper, then the middle (court, ace or pips, chosen by rank), then the corner
 * index twice, the second time under a half turn. Court faces use the same half turn to make two
 * figures from one upright drawing. Sizes are pixels of a card box at the canvas origin, so
 * callers move the canvas rather than pass positions. The class holds constants and fixed tables,
 * and its canvas changes are paired with Save and Restore.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// Draws playing-card faces: corner indexes (rank over suit, repeated upside down), the classic pip layouts for 2 to
/// 10, one large pip for the ace and a double-headed court figure for jack, queen and king.
/// </summary>
internal static class PlayingCardPainter
{
    private const float W = CardArtLayout.CardWidth;
    private const float H = CardArtLayout.CardHeight;
    private static readonly SKColor Paper = new(0xFB, 0xF8, 0xF0);
    private static readonly SKColor PaperEdge = new(0xE6, 0xDF, 0xCF);

    /// <summary>The atlas: 13 columns (rank 2..14) by 4 rows (suit 0..3).</summary>
    public static SKBitmap PaintAtlas()
    {
        // The bitmap is handed to the caller, who owns it and must dispose it; the canvas that
        // draws into it is disposed here.
        var bitmap = new SKBitmap(new SKImageInfo(W13, H4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Ranks run from 2 to 14 whatever AtlasColumns says, so that constant has to stay 13 for
        // the bitmap to hold every column. The suit loop does follow AtlasRows, and a fifth row
        // would make SuitShapes.Unit throw.
        for (int suit = 0; suit < CardArtLayout.AtlasRows; suit++)
            for (int rank = 2; rank <= 14; rank++)
            {
                canvas.Save();
                // Rank 2 lands in column 0, so the king of suit 1 (rank 13) starts at x = 11 * W,
                // y = H. Code that looks up a face in the atlas needs the same rank - 2 offset.
                canvas.Translate((rank - 2) * W, suit * H);
                // The clip is set after the move, so it is in cell coordinates. It keeps
                // antialiased edges and strokes from bleeding into the neighbouring cell.
                canvas.ClipRect(new SKRect(0, 0, W, H));
                PaintFace(canvas, rank, suit);
                canvas.Restore();
            }
        return bitmap;
    }

    private const int W13 = CardArtLayout.CardWidth * CardArtLayout.AtlasColumns;
    private const int H4 = CardArtLayout.CardHeight * CardArtLayout.AtlasRows;

    /// <summary>One face in a W×H box at the canvas origin.</summary>
    public static void PaintFace(SKCanvas canvas, int rank, int suit)
    {
        // The paper is opaque over nearly the whole box, so it has to go down before anything
        // else.
        PaintBlank(canvas);
        // Ranks outside 2 to 14 fall through to PaintPips, where the table lookup throws an
        // IndexOutOfRangeException; rank 1, for example, asks for entry -1.
        if (rank >= 11 && rank <= 13) PaintCourt(canvas, rank, suit);
        else if (rank == 14) PaintAce(canvas, suit);
        else PaintPips(canvas, rank, suit);
        PaintIndex(canvas, rank, suit);
        canvas.Save();
        // Turning about the card's centre sends a point (x, y) to (W - x, H - y), so the rank
        // centred on x = 17 in the top left reappears centred on W - 17, upside down.
        canvas.RotateDegrees(180, W / 2, H / 2);
        PaintIndex(canvas, rank, suit);
        canvas.Restore();
    }

    /// <summary>The paper: rounded card, faint edge line, a touch of shading toward the border.</summary>
    public static void PaintBlank(SKCanvas canvas)
    {
        // The half-pixel inset keeps most of the 1.5 px edge line inside the box: centred on 0.5,
        // it covers -0.25 to 1.25.
        var card = new SKRoundRect(new SKRect(0.5f, 0.5f, W - 0.5f, H - 0.5f), CardArtLayout.CornerRadius);
        // The plain paper tone holds out to 0.55 of the radius, which is 0.4125 * H from the
        // centre, and then darkens. The middle of the top edge, 0.5 * H away, is about a quarter
        // of the way to the darker tone, so the shading shows mainly near the ends and corners.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H / 2), H * 0.75f,
                   [Paper, new SKColor(0xF1, 0xEC, 0xDF)], [0.55f, 1f], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawRoundRect(card, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = PaperEdge };
        canvas.DrawRoundRect(card, edge);
    }

    /// <summary>
    /// There is no range check: a number other than 11 to 14 is printed as it is, with the
    /// invariant culture so the text does not depend on the user's locale.
    /// </summary>
    public static string RankLabel(int rank) => rank switch
    {
        11 => "J",
        12 => "Q",
        13 => "K",
        14 => "A",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void PaintIndex(SKCanvas canvas, int rank, int suit)
    {
        var color = SuitShapes.ColorOf(suit);
        string label = RankLabel(rank);
        float x = 17f;
        // Among ranks 2 to 14 only "10" has two characters. It gets the condensed face and a
        // smaller size so that it fits the same narrow margin as a single character.
        if (label.Length == 2)
            ArtFonts.DrawCentered(canvas, label, x, 35f, ArtFonts.SerifBoldCondensed, 27f, color, 0.78f);
        else
            ArtFonts.DrawCentered(canvas, label, x, 35f, ArtFonts.SerifBold, 29f, color);
        // With a half size of 9 around x = 17 the symbol stays between x = 8 and x = 26, clear of
        // the court panel that begins at x = 32.
        SuitShapes.Draw(canvas, suit, x, 50f, 9f);
    }

    // Pip positions as (column −1/0/+1, row 0..1 over the pip area); the lower half is drawn upside down.
    private static readonly (float C, float R)[][] Layouts =
    [
        [(0, 0), (0, 1)],
        [(0, 0), (0, 0.5f), (0, 1)],
        [(-1, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (-1, 1 / 3f), (1, 1 / 3f), (0, 0.5f), (-1, 2 / 3f), (1, 2 / 3f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 1 / 6f), (-1, 1 / 3f), (1, 1 / 3f), (-1, 2 / 3f), (1, 2 / 3f), (0, 5 / 6f), (-1, 1), (1, 1)],
    ];

    /// <summary>
    /// Looks up the rank's list in Layouts, where entry 0 belongs to rank 2 and entry 8 to rank 10,
    /// and turns each abstract position into pixels. The order of the lists is therefore part of
    /// the contract, while the order inside one list does not affect the picture as long as pips do
    /// not overlap.
    /// </summary>
    private static void PaintPips(SKCanvas canvas, int rank, int suit)
    {
        // Rows cover the middle 60 percent of the height. A row value of 0.25 gives y = 0.2 * H +
        // 0.6 * H * 0.25 = 0.35 * H, and a column of -1 gives x = 0.5 * W - 0.22 * W = 0.28 * W.
        const float top = 0.2f * H, bottom = 0.8f * H, spread = 0.22f * W;
        // Nines and tens have four pips in each side column, 0.2 * H apart, where sixes to eights
        // have three, 0.3 * H apart; the smaller pip makes up for the tighter spacing.
        float half = rank >= 9 ? 12.5f : 14f;
        foreach (var (c, r) in Layouts[rank - 2])
        {
            float y = top + (bottom - top) * r;
            // The comparison is strict, so pips on the middle row (0.5) stay upright and those
            // below it are turned over.
            SuitShapes.Draw(canvas, suit, W / 2 + c * spread, y, half, flipped: r > 0.5f);
        }
    }

    private static void PaintAce(SKCanvas canvas, int suit)
    {
        if (suit == 0)
        {
            // The ace of spades wears a ring, as on a printed deck.
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = SuitShapes.Black };
            canvas.DrawCircle(W / 2, H / 2, 50f, ring);
            // The same paint is reused for a thinner inner ring. The outer one covers radii 49 to
            // 51 and the inner one 44.5 to 45.5.
            ring.StrokeWidth = 1f;
            canvas.DrawCircle(W / 2, H / 2, 45f, ring);
        }
        // The spade is drawn a little smaller than the other aces to leave space between it and
        // the rings.
        SuitShapes.Draw(canvas, suit, W / 2, H / 2, suit == 0 ? 34f : 38f);
    }

    /// <summary>
    /// Paints background, upright figure, turned figure and divider inside a clip to the panel,
    /// then the frames outside it. The second figure covers the first where they overlap along the
    /// middle, and the divider goes over both.
    /// </summary>
    private static void PaintCourt(SKCanvas canvas, int rank, int suit)
    {
        // The margins are equal on opposite sides, so a half turn about the card's centre maps the
        // panel onto itself. The clip set once below therefore suits both figures.
        var panel = new SKRect(32, 26, W - 32, H - 26);
        var suitColor = SuitShapes.ColorOf(suit);
        var (robeA, robeB) = CourtColors(rank, suit);
        canvas.Save();
        canvas.ClipRect(panel, SKClipOperation.Intersect, true);
        // The gradient is the same from either end, so the background looks alike behind both
        // halves.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, panel.Top), new SKPoint(0, panel.Bottom),
                   [new SKColor(0xFF, 0xF6, 0xDC), new SKColor(0xF3, 0xE3, 0xB8), new SKColor(0xFF, 0xF6, 0xDC)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var bg = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawRect(panel, bg);
        PaintFigure(canvas, panel, rank, suit, robeA, robeB);
        canvas.Save();
        canvas.RotateDegrees(180, W / 2, H / 2);
        PaintFigure(canvas, panel, rank, suit, robeA, robeB);
        canvas.Restore();
        using (var divider = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = suitColor })
            canvas.DrawLine(panel.Left, H / 2 + 10, panel.Right, H / 2 - 10, divider);
        // Drops the clip before the frame is stroked. The 2.5 px line is centred on the panel's
        // edge, and a clip still in force would cut off its outer half.
        canvas.Restore();
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = suitColor };
        canvas.DrawRect(panel, frame);
        frame.StrokeWidth = 1f;
        frame.Color = new SKColor(0xC9, 0xA2, 0x3E);
        canvas.DrawRect(new SKRect(panel.Left + 4, panel.Top + 4, panel.Right - 4, panel.Bottom - 4), frame);
    }

    /// <summary>
    /// The first colour covers the whole robe and the second its right half; the jack's cap takes
    /// the first as well. Suits of one colour share robes, so a queen of spades and a queen of
    /// clubs differ by their suit symbols alone. A rank other than 11 or 12 gets the king's pair.
    /// </summary>
    private static (SKColor A, SKColor B) CourtColors(int rank, int suit)
    {
        var red = new SKColor(0xB3, 0x1B, 0x2C);
        var blue = new SKColor(0x1F, 0x4A, 0x96);
        var gold = new SKColor(0xE0, 0xAE, 0x3A);
        var green = new SKColor(0x2E, 0x7A, 0x4A);
        return (rank, SuitShapes.IsRed(suit)) switch
        {
            (11, false) => (blue, gold),
            (11, true) => (green, red),
            (12, false) => (red, blue),
            (12, true) => (blue, red),
            (_, false) => (red, gold),
            _ => (gold, blue),
        };
    }

    // The upper half-figure: head, headwear, shoulders and robe, the held emblem and the suit beside the head.
    private static void PaintFigure(SKCanvas canvas, SKRect panel, int rank, int suit, SKColor robeA, SKColor robeB)
    {
        // The figure stands 4 px right of centre, which leaves room for the suit symbol at the
        // panel's left. The panel's top is 26, so headY is 56, and the other heights hang from it
        // except the robe's lower edge, which is tied to H / 2.
        float cx = W / 2 + 4, headY = panel.Top + 30;
        var ink = new SKColor(0x2A, 0x22, 0x1C);
        var gold = new SKColor(0xE3, 0xB3, 0x3C);
        // One fill paint serves the entire figure, so its colour must be set before a part is
        // drawn; a part moved elsewhere takes on whatever colour was used last.
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = ink };

        // Robe: shoulders down to the divider, split in two colours with a gold trim.
        using (var robe = Paths.Build(b =>
               {
                   // The lower edge slopes from 9 px below the card's middle on the left to 9 px
                   // above it on the right, the same way as the divider that PaintCourt draws, so
                   // the two half figures meet along a slant.
                   b.MoveTo(cx - 27, H / 2 + 9);
                   b.LineTo(cx - 31, headY + 32);
                   b.QuadTo(cx - 30, headY + 19, cx - 12, headY + 16);
                   b.LineTo(cx + 12, headY + 16);
                   b.QuadTo(cx + 30, headY + 19, cx + 31, headY + 32);
                   b.LineTo(cx + 27, H / 2 - 9);
                   b.Close();
               }))
        {
            fill.Color = robeA;
            canvas.DrawPath(robe, fill);
            canvas.Save();
            // Within this clip the colour half, trim, buttons and belt can be plain shapes larger
            // than the robe; the belt is 80 px wide while the shoulders span 62.
            canvas.ClipPath(robe, SKClipOperation.Intersect, true);
            fill.Color = robeB;
            canvas.DrawRect(new SKRect(cx, headY + 10, cx + 40, H / 2 + 10), fill);
            fill.Color = gold;
            canvas.DrawRect(new SKRect(cx - 3, headY + 10, cx + 3, H / 2 + 10), fill);
            fill.Color = ink;
            // With headY at 56 the buttons sit at y = 83, 92 and 101.
            for (int i = 0; i < 3; i++) canvas.DrawCircle(cx, headY + 27 + i * 9, 2f, fill);
            // Belt and sleeves.
            fill.Color = new SKColor(0x3A, 0x2A, 0x1E);
            canvas.DrawRect(new SKRect(cx - 40, headY + 54, cx + 40, headY + 58), fill);
            fill.Color = gold;
            canvas.DrawRect(new SKRect(cx - 4, headY + 53, cx + 4, headY + 59), fill);
            canvas.Restore();
            // The outline waits until the clip is gone, so its full width shows, and it is drawn
            // last to cover the edges of the colour areas.
            canvas.DrawPath(robe, line);
        }
        // Collar.
        using (var collar = Paths.Build(b =>
               {
                   // Two curves between the same end points form a crescent. At the centre they
                   // pass headY + 24 and headY + 21, so the collar is 3 px deep there, below the
                   // chin at headY + 15.
                   b.MoveTo(cx - 16, headY + 18);
                   b.QuadTo(cx, headY + 30, cx + 16, headY + 18);
                   b.QuadTo(cx, headY + 24, cx - 16, headY + 18);
               }))
        {
            fill.Color = SKColors.White;
            canvas.DrawPath(collar, fill);
            canvas.DrawPath(collar, line);
        }
        // Head.
        fill.Color = new SKColor(0xF4, 0xD2, 0xB0);
        // The oval reaches from headY - 11 to headY + 15; its top is the height passed to
        // PaintHeadwear further down.
        canvas.DrawOval(cx, headY + 2, 11, 13, fill);
        canvas.DrawOval(cx, headY + 2, 11, 13, line);
        fill.Color = ink;
        canvas.DrawCircle(cx - 4, headY, 1.3f, fill);
        canvas.DrawCircle(cx + 4, headY, 1.3f, fill);
        canvas.DrawLine(cx - 3, headY + 8, cx + 3, headY + 8, line);
        if (rank == 13)
        {
            // Beard of the king.
            using var beard = Paths.Build(b =>
            {
                // The beard's upper curve passes headY + 9 at the centre, just under the mouth at
                // headY + 8, and its lower one headY + 14.5, just inside the chin.
                b.MoveTo(cx - 10, headY + 5);
                b.QuadTo(cx, headY + 24, cx + 10, headY + 5);
                b.QuadTo(cx, headY + 13, cx - 10, headY + 5);
            });
            fill.Color = new SKColor(0x8A, 0x5A, 0x2B);
            canvas.DrawPath(beard, fill);
        }
        else if (rank == 12)
        {
            // Hair of the queen falling to the shoulders.
            fill.Color = new SKColor(0xA8, 0x6A, 0x2A);
            // The hair is painted after the face and overlaps its sides, since the strands reach
            // in to 8 px from the centre and the face is 11 px wide on either side.
            canvas.DrawOval(cx - 12, headY + 8, 4, 11, fill);
            canvas.DrawOval(cx + 12, headY + 8, 4, 11, fill);
        }
        // Headwear comes after head and hair because it has to cover the top of both.
        PaintHeadwear(canvas, rank, cx, headY - 11, robeA, gold, ink);
        PaintEmblem(canvas, rank, cx, headY, ink, gold);
        // The symbol is part of the figure, so the turned pass puts a second one in the opposite
        // corner of the panel.
        SuitShapes.Draw(canvas, suit, panel.Left + 14, panel.Top + 18, 9f);
    }

    /// <summary>
    /// The height y is the top of the head, and the shapes reach 3 or 4 px below it so that no gap
    /// shows. The fill starts out gold; robe is used by the jack's cap alone. Ranks other than 12
    /// and 13 get that cap.
    /// </summary>
    private static void PaintHeadwear(SKCanvas canvas, int rank, float cx, float y, SKColor robe, SKColor gold, SKColor ink)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = gold };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = ink };
        switch (rank)
        {
            case 13:
            {
                // Crown with five points.
                using var crown = Paths.Build(b => b.AddPoly(
                [
                    new(cx - 13, y + 3), new(cx - 14, y - 12), new(cx - 7, y - 5), new(cx - 3.5f, y - 15), new(cx, y - 6),
                    new(cx + 3.5f, y - 15), new(cx + 7, y - 5), new(cx + 14, y - 12), new(cx + 13, y + 3),
                ], true));
                canvas.DrawPath(crown, fill);
                canvas.DrawPath(crown, line);
                fill.Color = new SKColor(0xC0, 0x1B, 0x2C);
                canvas.DrawCircle(cx, y - 1, 2.2f, fill);
                break;
            }
            case 12:
            {
                // Tiara with an orb.
                using var tiara = Paths.Build(b =>
                {
                    b.MoveTo(cx - 12, y + 3);
                    // A quadratic curve reaches halfway to its control point, so the band peaks at
                    // y - 5.5 and the orb centred on y - 7 sits on that peak.
                    b.QuadTo(cx, y - 14, cx + 12, y + 3);
                    b.Close();
                });
                canvas.DrawPath(tiara, fill);
                canvas.DrawPath(tiara, line);
                fill.Color = new SKColor(0x2B, 0x6C, 0xC4);
                canvas.DrawCircle(cx, y - 7, 3f, fill);
                canvas.DrawCircle(cx, y - 7, 3f, line);
                break;
            }
            default:
            {
                // The jack's cap with a feather.
                using var cap = Paths.Build(b =>
                {
                    b.MoveTo(cx - 13, y + 4);
                    b.QuadTo(cx - 10, y - 9, cx + 4, y - 8);
                    b.QuadTo(cx + 14, y - 6, cx + 13, y + 4);
                    b.Close();
                });
                // The fill is still gold at this point, so it is switched to the robe's colour for
                // the cap and back again for feather and band.
                fill.Color = robe;
                canvas.DrawPath(cap, fill);
                canvas.DrawPath(cap, line);
                using (var feather = Paths.Build(b =>
                       {
                           b.MoveTo(cx + 6, y - 6);
                           b.QuadTo(cx + 22, y - 20, cx + 26, y - 10);
                           b.QuadTo(cx + 16, y - 10, cx + 6, y - 6);
                       }))
                {
                    fill.Color = gold;
                    canvas.DrawPath(feather, fill);
                    canvas.DrawPath(feather, line);
                }
                fill.Color = gold;
                // The band is drawn last to cover the outline along the cap's lower edge.
                canvas.DrawRect(new SKRect(cx - 13, y + 1, cx + 13, y + 4), fill);
                break;
            }
        }
    }

    /// <summary>
    /// Places the emblem 24 px right of the figure's centre, over the shoulder that ends at 31. It
    /// is drawn after the robe and without the robe's clip, so it can rise beside the head.
    /// </summary>
    private static void PaintEmblem(SKCanvas canvas, int rank, float cx, float headY, SKColor ink, SKColor gold)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.4f, Color = ink, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = gold };
        float x = cx + 24;
        switch (rank)
        {
            case 13:
                // A raised sword.
                stroke.Color = new SKColor(0x9A, 0xA3, 0xAE);
                canvas.DrawLine(x, headY + 40, x, headY - 14, stroke);
                stroke.Color = ink;
                stroke.StrokeWidth = 1.2f;
                // A thinner dark line over the 2.4 px grey one leaves 0.6 px of grey on either
                // side, which reads as a blade with a groove.
                canvas.DrawLine(x, headY + 40, x, headY - 14, stroke);
                fill.Color = gold;
                canvas.DrawRect(new SKRect(x - 6, headY + 28, x + 6, headY + 31), fill);
                break;
            case 12:
                // A flower on its stem.
                stroke.Color = new SKColor(0x2E, 0x7A, 0x4A);
                canvas.DrawLine(x, headY + 42, x, headY + 8, stroke);
                fill.Color = new SKColor(0xD2, 0x3A, 0x5A);
                for (int i = 0; i < 5; i++)
                {
                    // Five petals stand 72 degrees apart on a circle of radius 4.5. Being 3.4 in
                    // radius, they leave a small gap in the middle, which the gold centre of
                    // radius 2.6 covers.
                    double a = i * Math.PI * 2 / 5;
                    canvas.DrawCircle(x + (float)Math.Cos(a) * 4.5f, headY + 5 + (float)Math.Sin(a) * 4.5f, 3.4f, fill);
                }
                fill.Color = gold;
                canvas.DrawCircle(x, headY + 5, 2.6f, fill);
                break;
            default:
                // A halberd.
                stroke.Color = new SKColor(0x7A, 0x4E, 0x25);
                canvas.DrawLine(x, headY + 42, x, headY - 12, stroke);
                using (var blade = Paths.Build(b =>
                       {
                           // The blade's straight side lies on the shaft's axis, and it is painted
                           // after the shaft to cover its upper end.
                           b.MoveTo(x, headY - 16);
                           b.LineTo(x + 7, headY - 6);
                           b.LineTo(x, headY - 2);
                           b.Close();
                       }))
                {
                    fill.Color = new SKColor(0x9A, 0xA3, 0xAE);
                    canvas.DrawPath(blade, fill);
                }
                break;
        }
    }
}
