/*
 * Four suit outlines are built once, when the class is first used, and kept for the life of the
 * process. Draw fetches one through Unit, which checks the suit number, and fits it to the
 * requested place and size with canvas transforms, so the stored paths are not altered. IsRed and
 * ColorOf give the matching colour without any range check.
 */
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>Suit symbols as paths in a unit box (−1..1 both ways, y down), so one shape serves pips, indexes and icons.</summary>
internal static class SuitShapes
{
    public static readonly SKColor Red = new(0xC6, 0x12, 0x2E);
    public static readonly SKColor Black = new(0x1B, 0x1B, 0x22);

    public static bool IsRed(int suit) => suit is 1 or 3;

    /// <summary>
    /// A number outside 0 to 3 counts as black here; it is Unit that rejects it.
    /// </summary>
    public static SKColor ColorOf(int suit) => IsRed(suit) ? Red : Black;

    /// <summary>
    /// The position in this array is the suit number, so the order must agree with IsRed, where 1
    /// and 3 are red.
    /// </summary>
    private static readonly SKPath[] Units = [Paths.Build(Spade), Paths.Build(Heart), Paths.Build(Club), Paths.Build(Diamond)];

    /// <summary>The path of a suit (0 Spades, 1 Hearts, 2 Clubs, 3 Diamonds) in the unit box; shared, do not dispose.</summary>
    public static SKPath Unit(int suit) => suit is >= 0 and <= 3
        ? Units[suit]
        : throw new ArgumentOutOfRangeException(nameof(suit), suit, "[SuitShapes] Suit must be 0..3");

    /// <summary>Fills a suit symbol, upside down when <paramref name="flipped"/> (the lower half of a card).</summary>
    public static void Draw(SKCanvas canvas, int suit, float x, float y, float half, bool flipped = false, SKColor? color = null)
    {
        // Fetched before Save, so a bad suit throws while the canvas state is still untouched.
        var path = Unit(suit);
        using var paint = new SKPaint { IsAntialias = true, Color = color ?? ColorOf(suit), Style = SKPaintStyle.Fill };
        canvas.Save();
        canvas.Translate(x, y);
        if (flipped) canvas.RotateDegrees(180);
        // Transforms apply to the path in reverse order: scale, turn, then move. With half = 9 at
        // y = 50, the heart's tip at 0.95 lands on y = 58.55, or on 41.45 when flipped.
        canvas.Scale(half);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    private static void Heart(SKPathBuilder p)
    {
        p.MoveTo(0, 0.95f);
        p.CubicTo(-0.32f, 0.58f, -1f, 0.2f, -1f, -0.36f);
        // The control points at -1.1 lie outside the unit box, but the curve itself peaks at about
        // -0.89.
        p.CubicTo(-1f, -0.92f, -0.2f, -1.1f, 0, -0.6f);
        p.CubicTo(0.2f, -1.1f, 1f, -0.92f, 1f, -0.36f);
        p.CubicTo(1f, 0.2f, 0.32f, 0.58f, 0, 0.95f);
        p.Close();
    }

    private static void Spade(SKPathBuilder p)
    {
        p.MoveTo(0, -1f);
        p.CubicTo(0.3f, -0.62f, 0.95f, -0.3f, 0.95f, 0.18f);
        p.CubicTo(0.95f, 0.66f, 0.3f, 0.78f, 0.05f, 0.42f);
        p.QuadTo(0.1f, 0.82f, 0.42f, 1f);
        p.LineTo(-0.42f, 1f);
        p.QuadTo(-0.1f, 0.82f, -0.05f, 0.42f);
        p.CubicTo(-0.3f, 0.78f, -0.95f, 0.66f, -0.95f, 0.18f);
        p.CubicTo(-0.95f, -0.3f, -0.3f, -0.62f, 0, -1f);
        p.Close();
    }

    private static void Club(SKPathBuilder p)
    {
        p.AddCircle(0, -0.5f, 0.44f);
        p.AddCircle(-0.52f, 0.18f, 0.44f);
        p.AddCircle(0.52f, 0.18f, 0.44f);
        // The fourth circle fills the gap between the three lobes.
        p.AddCircle(0, 0.05f, 0.3f);
        // This is the same builder under another name, so the stem joins the circles in one path.
        var stem = p;
        stem.MoveTo(-0.07f, 0.1f);
        stem.QuadTo(-0.08f, 0.8f, -0.4f, 1f);
        stem.LineTo(0.4f, 1f);
        stem.QuadTo(0.08f, 0.8f, 0.07f, 0.1f);
        stem.Close();
    }

    private static void Diamond(SKPathBuilder p)
    {
        p.MoveTo(0, -1f);
        p.QuadTo(0.32f, -0.4f, 0.78f, 0);
        p.QuadTo(0.32f, 0.4f, 0, 1f);
        p.QuadTo(-0.32f, 0.4f, -0.78f, 0);
        p.QuadTo(-0.32f, -0.4f, 0, -1f);
        p.Close();
    }
}
