/*
 * Draws two pictures per combination from one table of example hands: a tooltip image showing the
 * whole hand, and an icon showing only the cards that count. A combination the table does not list
 * yields an empty hand, and both painters then draw a placeholder and stop. Cards are placed by
 * moving and turning the canvas around each one, so the order of those transforms decides where a
 * card lands.
 */
using Client.Backend.Records;
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// The pictures of the combinations: a fanned example hand (cards outside the combination dimmed and lowered) for the
/// tooltip, and a small fan of the combination's cards as its icon.
/// </summary>
internal static class CombinationArtPainter
{
    public const int ImageWidth = 360;
    public const int ImageHeight = 170;

    // An example hand per combination: (rank, suit, counts toward the combination).
    private static (int Rank, int Suit, bool Scores)[] Hand(Combination combination) => combination switch
    {
        Combination.HighCard => [(14, 0, true), (9, 1, false), (7, 2, false), (4, 3, false), (2, 0, false)],
        Combination.OnePair => [(13, 0, true), (13, 1, true), (9, 2, false), (5, 3, false), (2, 0, false)],
        Combination.TwoPair => [(11, 2, true), (11, 3, true), (6, 0, true), (6, 1, true), (3, 2, false)],
        Combination.ThreeKind => [(8, 0, true), (8, 1, true), (8, 3, true), (13, 2, false), (4, 0, false)],
        Combination.Straight => [(5, 3, true), (6, 2, true), (7, 1, true), (8, 0, true), (9, 3, true)],
        Combination.Flush => [(2, 1, true), (6, 1, true), (9, 1, true), (11, 1, true), (13, 1, true)],
        Combination.FullHouse => [(12, 0, true), (12, 1, true), (12, 2, true), (7, 3, true), (7, 0, true)],
        Combination.FourKind => [(9, 0, true), (9, 1, true), (9, 2, true), (9, 3, true), (3, 1, false)],
        Combination.StraightFlush => [(6, 2, true), (7, 2, true), (8, 2, true), (9, 2, true), (10, 2, true)],
        Combination.RoyalFlush => [(10, 3, true), (11, 3, true), (12, 3, true), (13, 3, true), (14, 3, true)],
        Combination.FiveKind => [(14, 0, true), (14, 1, true), (14, 2, true), (14, 3, true), (14, 0, true)],
        Combination.FlushHouse => [(13, 1, true), (13, 1, true), (13, 1, true), (4, 1, true), (4, 1, true)],
        Combination.FlushFive => [(7, 0, true), (7, 0, true), (7, 0, true), (7, 0, true), (7, 0, true)],
        _ => [],
    };

    public static SKBitmap PaintImage(Combination combination) => Pixels.Paint(ImageWidth, ImageHeight, canvas =>
    {
        var hand = Hand(combination);
        // cardW and cardH are the card's size in image pixels after halving; they apply only until
        // the canvas itself is scaled.
        const float scale = 0.5f, cardW = CardArtLayout.CardWidth * scale, cardH = CardArtLayout.CardHeight * scale;
        if (hand.Length == 0)
        {
            // Nothing played: five empty places.
            using var dashed = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xC8, 0xCC, 0xD8, 0xC0), PathEffect = SKPathEffect.CreateDash([8, 6], 0) };
            // Places start 64 pixels apart, from x = 24 to x = 280, and are narrowed to 0.78 of a
            // card's width.
            for (int i = 0; i < 5; i++)
            {
                float x = 24 + i * 64;
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(x, 28, x + cardW * 0.78f, 28 + cardH), 8), dashed);
            }
            return;
        }
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 0x50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        using var dim = new SKPaint { IsAntialias = true, Color = new SKColor(0x10, 0x14, 0x22, 0x90) };
        // Drawn left to right, so where cards overlap the later one is on top.
        for (int i = 0; i < hand.Length; i++)
        {
            var (rank, suit, scores) = hand[i];
            // Position in the fan. The listed hands hold five cards, which gives -1, -0.5, 0, 0.5
            // and 1; the last division is fixed for that count.
            float t = (i - (hand.Length - 1) / 2f) / 2f;
            canvas.Save();
            // Neighbours are 64 pixels apart, the outer cards hang 8 lower, and a card that does
            // not count drops 14 more. The last card of the one pair hand has t = 1 and lands at x
            // = 308, y = 44.
            canvas.Translate(ImageWidth / 2f + t * 128, 22 + MathF.Abs(t) * 8 + (scores ? 0 : 14));
            canvas.RotateDegrees(t * 9);
            // Comes after the rotation, so the card turns about the middle of its top edge and not
            // about its corner.
            canvas.Translate(-cardW / 2, 0);
            // Drawn before the scale, hence the halved sizes and radius. The dimming further down
            // is drawn after it and uses the full card size.
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(2, 4, cardW + 2, cardH + 4), CardArtLayout.CornerRadius * scale), shadow);
            canvas.Scale(scale);
            PlayingCardPainter.PaintFace(canvas, rank, suit);
            if (!scores) canvas.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, CardArtLayout.CardWidth, CardArtLayout.CardHeight), CardArtLayout.CornerRadius), dim);
            canvas.Restore();
        }
    });

    public static SKBitmap PaintIcon(Combination combination) => Pixels.Paint(CardArtLayout.IconSize, CardArtLayout.IconSize, canvas =>
    {
        const float s = CardArtLayout.IconSize;
        // The icon's card count follows from the table: one for a high card, two for a pair, five
        // for a flush.
        var cards = Hand(combination).Where(c => c.Scores).ToArray();
        // Each listed hand has at least one counting card, so this is reached only for an unlisted
        // combination.
        if (cards.Length == 0)
        {
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0xB8, 0xBE, 0xCC) };
            canvas.DrawCircle(s / 2, s / 2, s * 0.34f, ring);
            canvas.DrawLine(s * 0.27f, s * 0.73f, s * 0.73f, s * 0.27f, ring);
            return;
        }
        // The icon shows suits but no ranks, so five cards of one suit look much alike; the
        // thicker gold edge sets the royal flush apart.
        bool royal = combination == Combination.RoyalFlush;
        using var paper = new SKPaint { IsAntialias = true, Color = new SKColor(0xFB, 0xF8, 0xF0) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = royal ? 2.2f : 1.2f, Color = royal ? new SKColor(0xE0, 0xAE, 0x3A) : new SKColor(0x50, 0x56, 0x66) };
        const float w = 22, h = 31;
        for (int i = 0; i < cards.Length; i++)
        {
            // Spreads the cards evenly from -1 to 1: two cards give -1 and 1, three give -1, 0 and
            // 1. A single card is handled apart because its divisor would be zero.
            float t = cards.Length == 1 ? 0 : (i - (cards.Length - 1) / 2f) / ((cards.Length - 1) / 2f);
            canvas.Save();
            // The turning point is near the bottom of the icon, and the card's rectangle starts 18
            // units above it, so the cards open like a hand-held fan, up to 28 degrees to each
            // side.
            canvas.Translate(s / 2, s * 0.92f);
            canvas.RotateDegrees(t * 28);
            var rect = new SKRoundRect(new SKRect(-w / 2, -h - 18, w / 2, -18), 3);
            canvas.DrawRoundRect(rect, paper);
            canvas.DrawRoundRect(rect, edge);
            // The suit is centred on the card, at -18 - 15.5 = -33.5 from the turning point, and
            // turns with it.
            SuitShapes.Draw(canvas, cards[i].Suit, 0, -18 - h / 2, 6.5f);
            canvas.Restore();
        }
    });
}
