/*
 * Computes each texture on the CPU by asking a function for the colour of each pixel. The first
 * read of Shared runs the constructor, which hands one such function per texture to Make; Make
 * fills a byte array and turns it into a texture. The pixel functions split atlas coordinates into
 * a cell and a position inside it, then build the picture from yes/no shape tests such as Suit and
 * PixelFont.Hit. Gradients are the exception: they are drawn on request and cached per tint.
 * Colours stay floating-point Rgba values until Make rounds them to bytes.
 */
using Runtime.Rendering;

namespace Client.CardTable.Visuals;

/// <summary>
/// The table's built-in pictures, drawn in code: the playing-card atlas (13 rank columns from 2 to the ace × 4 suit
/// rows, rank and suit in the corners, pips or a court frame in the middle), the card back, the zibbet frames (one
/// atlas cell per variant, see-through where the picture goes), the zibbet back, the noise and effect textures, the
/// chained look, the default zibbet picture and the price plates. Made once, on first use, on the main thread.
/// </summary>
internal sealed class PlaceholderCardArt
{
    /// <summary>
    /// The drawing code mixes fractions of the cell with fixed pixel offsets (corner marks,
    /// borders, the court frame), so a new cell size needs those offsets adjusted too.
    /// </summary>
    public const int CellWidth = 128;
    public const int CellHeight = 176;
    public const int Ranks = 13;
    public const int Suits = 4;

    /// <summary>Where the zibbet picture shows through its frame (face uv: left, top, right, bottom).</summary>
    public static readonly System.Numerics.Vector4 PictureRect = new(0.1f, 0.09f, 0.9f, 0.64f);

    /// <summary>
    /// Filled lazily rather than by an initializer: the constructor reads Paper, PipLayouts and
    /// VariantColours, static fields initialized further down, which would still be unset if it ran
    /// at this point.
    /// </summary>
    private static PlaceholderCardArt? _shared;
    private readonly Dictionary<Color, Texture> _gradients = [];

    /// <summary>
    /// Draws everything but the gradients at once, so the first use of Shared bears the whole cost.
    /// The playing-card atlas alone is 1664 × 704 = 1,171,456 pixels, most of them tested at up to
    /// nine points.
    /// </summary>
    private PlaceholderCardArt()
    {
        PlayingAtlas = Make(CellWidth * Ranks, CellHeight * Suits, "playing-card atlas", PlayingAtlasPixel);
        CardBack = Make(CellWidth, CellHeight, "card back", (x, y) => BackPixel(x, y, new Rgba(0.13f, 0.2f, 0.42f), new Rgba(0.85f, 0.72f, 0.36f)));
        // The 5 must equal the length of VariantColours, because ZibbetFramePixel uses the cell
        // number as an index into it.
        ZibbetAtlas = Make(CellWidth * 5, CellHeight, "zibbet frames", ZibbetFramePixel);
        ZibbetBack = Make(CellWidth, CellHeight, "zibbet back", (x, y) => BackPixel(x, y, new Rgba(0.2f, 0.1f, 0.3f), new Rgba(0.75f, 0.5f, 0.95f)));
        DissolveNoise = Make(64, 64, "dissolve noise", (x, y) => Grey(Noise.Fbm(x / 9f, y / 9f, 11)));
        AppearanceNoise = Make(64, 64, "appearance noise", (x, y) => Grey(Noise.Fbm(x / 7f, y / 7f, 29)));
        // Red and green hold two separate noise fields, with different seeds and green at half the
        // frequency; blue stays 0.
        EffectNoise = Make(64, 64, "effect noise", (x, y) => new Rgba(Noise.Fbm(x / 8f, y / 8f, 5), Noise.Fbm(x / 16f, y / 16f, 17), 0f));
        Chains = Make(64, 64, "chains", ChainPixel);
        DefaultZibbetImage = Make(64, 64, "default zibbet image", (x, y) =>
        {
            // Distance from a point slightly above the middle, in units of 40 pixels. Corners lie
            // beyond 1 (the bottom left is about 1.2), hence the clamp.
            var d = MathF.Sqrt((x - 32f) * (x - 32f) + (y - 26f) * (y - 26f)) / 40f;
            return Rgba.Lerp(new Rgba(0.55f, 0.5f, 0.7f), new Rgba(0.16f, 0.14f, 0.24f), Math.Clamp(d, 0f, 1f));
        });
        PriceActive = Make(64, 24, "price active", (x, y) => Plate(x, y, new Rgba(0.98f, 0.78f, 0.25f)));
        PriceInactive = Make(64, 24, "price inactive", (x, y) => Plate(x, y, new Rgba(0.45f, 0.45f, 0.5f)));
        Felt = Make(256, 256, "felt", (x, y) =>
        {
            var dx = (x - 127.5f) / 128f;
            var dy = (y - 127.5f) / 128f;
            // Falls from 1 at the centre to 0.55 at a radius of 128 pixels; the clamp keeps the
            // corners at 0.55 instead of letting them go darker.
            var vignette = 1f - 0.45f * Math.Clamp(dx * dx + dy * dy, 0f, 1f);
            var grain = 0.9f + 0.1f * Noise.Fbm(x / 3f, y / 3f, 3);
            return new Rgba(0.12f, 0.36f, 0.25f).Scaled(vignette * grain);
        });
    }

    public static PlaceholderCardArt Shared => _shared ??= new PlaceholderCardArt();

    public Texture PlayingAtlas { get; }
    public Texture CardBack { get; }
    public Texture ZibbetAtlas { get; }
    public Texture ZibbetBack { get; }
    public Texture DissolveNoise { get; }
    public Texture AppearanceNoise { get; }
    public Texture EffectNoise { get; }
    public Texture Chains { get; }
    public Texture DefaultZibbetImage { get; }
    public Texture PriceActive { get; }
    public Texture PriceInactive { get; }

    /// <summary>The table's felt: green with a fine grain, darker towards the edges.</summary>
    public Texture Felt { get; }

    /// <summary>A 32×1 ramp from dark through the tint to white (the effects' gradient textures).</summary>
    public Texture Gradient(Color tint)
    {
        // Equal tints share one texture, so a caller that changes the returned texture changes it
        // for the others too.
        if (_gradients.TryGetValue(tint, out var texture)) return texture;
        var t = new Rgba(tint.R, tint.G, tint.B);
        texture = Make(32, 1, "gradient", (x, _) =>
        {
            // Dividing by 31, not 32, makes the last texel exactly 1 and so pure white. Texel 0 is
            // the tint at 30%, and the full tint is reached at 0.6, between texels 18 and 19.
            var f = x / 31f;
            return f < 0.6f ? Rgba.Lerp(t.Scaled(0.3f), t, f / 0.6f) : Rgba.Lerp(t, new Rgba(1f, 1f, 1f), (f - 0.6f) / 0.4f);
        });
        _gradients[tint] = texture;
        return texture;
    }

    private static Texture Make(int width, int height, string name, Func<int, int, Rgba> pixel)
    {
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = pixel(x, y);
            // Rows are stored one after another from y = 0, four bytes per pixel in the order R,
            // G, B, A.
            var i = (y * width + x) * 4;
            data[i] = ToByte(c.R);
            data[i + 1] = ToByte(c.G);
            data[i + 2] = ToByte(c.B);
            data[i + 3] = ToByte(c.A);
        }
        var texture = Texture.FromPixels(width, height, data, name);
        texture.Filter = TextureFilter.Bilinear;
        return texture;
    }

    /// <summary>
    /// The clamp comes before the cast because a byte cast would wrap: 1.2 gives 306, which would
    /// become 50 instead of 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Rgba Grey(float v) => new(v, v, v);

    private static readonly Rgba Paper = new(0.97f, 0.95f, 0.9f);
    private static readonly Rgba Red = new(0.78f, 0.16f, 0.15f);
    private static readonly Rgba Ink = new(0.1f, 0.12f, 0.18f);

    private static Rgba PlayingAtlasPixel(int px, int py)
    {
        var column = px / CellWidth;
        var row = py / CellHeight;
        var x = px % CellWidth;
        var y = py % CellHeight;
        // Columns 0 to 12 become ranks 2 to 14, with 11 to 13 the court cards and 14 the ace. For
        // example, px = 1600 lies in column 12, so it is an ace, at x = 64.
        var rank = column + 2;
        var suit = row;
        var ink = suit is 1 or 3 ? Red : Ink;
        // A thin border just inside the rounded edge.
        if (x < 3 || y < 3 || x >= CellWidth - 3 || y >= CellHeight - 3) return new Rgba(0.78f, 0.76f, 0.72f);
        // Passing CellWidth - sx and CellHeight - sy turns the corner mark by 180 degrees, which
        // puts it upside down in the bottom-right corner.
        var coverage = Supersampled(x, y, (sx, sy) => CornerMark(rank, suit, sx, sy) || CornerMark(rank, suit, CellWidth - sx, CellHeight - sy) || Centre(rank, suit, sx, sy));
        var background = Paper;
        // Only the paper colour is swapped here; the marks are blended on top afterwards, so the
        // court letter and suits stay visible over the frame.
        if (rank is >= 11 and <= 13 && x > 28 && x < CellWidth - 28 && y > 30 && y < CellHeight - 30)
            background = Frame(x, y, ink);
        return Rgba.Lerp(background, ink, coverage);
    }

    private static Rgba Frame(int x, int y, Rgba ink)
    {
        // PlayingAtlasPixel calls this only for pixels inside the court rectangle, so these tests
        // pick out just its outermost two or three pixels as a border.
        var edge = x < 31 || x >= CellWidth - 31 || y < 33 || y >= CellHeight - 33;
        return edge ? Rgba.Lerp(Paper, ink, 0.8f) : Rgba.Lerp(Paper, new Rgba(0.93f, 0.8f, 0.45f), 0.45f);
    }

    /// <summary>
    /// Tests nine points per pixel, at 1/6, 1/2 and 5/6 along each axis, and returns the share that
    /// hit. A pixel with five hits gets 5/9 ink, which smooths the shape's edge.
    /// </summary>
    private static float Supersampled(int x, int y, Func<float, float, bool> inside)
    {
        var hits = 0;
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
            if (inside(x + (i + 0.5f) / 3f, y + (j + 0.5f) / 3f)) hits++;
        return hits / 9f;
    }

    /// <summary>Rank glyphs and a small suit in the top-left corner (called rotated for the bottom-right one).</summary>
    private static bool CornerMark(int rank, int suit, float x, float y)
    {
        const float scale = 3.4f;
        var text = RankText(rank);
        // "10" is the only two-character rank, so it starts further left. Its second glyph follows
        // 6.2 × 3.4 ≈ 21 pixels later, at about x = 26.
        var left = text.Length == 2 ? 5f : 10f;
        for (var i = 0; i < text.Length; i++)
            if (PixelFont.Hit(text[i], (x - left - i * 6.2f * scale) / scale, (y - 8f) / scale)) return true;
        return Suit(suit, (x - 21f) / 22f, (y - 46f) / 22f);
    }

    private static bool Centre(int rank, int suit, float x, float y)
    {
        var u = x / CellWidth;
        var v = y / CellHeight;
        // The ace has to be handled before the court cards, since 14 would also pass the rank >=
        // 11 test.
        if (rank == 14) return Suit(suit, (x - CellWidth / 2f) / 62f, (y - CellHeight / 2f) / 62f);
        if (rank >= 11)
        {
            const float scale = 7f;
            return PixelFont.Hit(RankText(rank)[0], (x - CellWidth / 2f + 2.5f * scale) / scale, (y - CellHeight / 2f + 3.5f * scale) / scale)
                || Suit(suit, (x - CellWidth / 2f) / 20f, (y - 52f) / 20f)
                || Suit(suit, (x - CellWidth / 2f) / 20f, (y - CellHeight + 52f) / 20f);
        }
        foreach (var (pu, pv) in Pips(rank))
            if (Suit(suit, (u - pu) * CellWidth / 27f, (v - pv) * CellHeight / 27f)) return true;
        return false;
    }

    private static string RankText(int rank) => rank switch
    {
        11 => "J",
        12 => "Q",
        13 => "K",
        14 => "A",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Indexed directly by rank. Only entries 2 to 10 are filled and the rest are null, so Centre
    /// must deal with ranks from 11 up before it asks for pips.
    /// </summary>
    private static readonly (float, float)[][] PipLayouts = BuildPips();

    private static (float U, float V)[] Pips(int rank) => PipLayouts[rank];

    private static (float, float)[][] BuildPips()
    {
        const float l = 0.36f, r = 0.64f, c = 0.5f;
        (float, float)[] four = [(l, 0.27f), (r, 0.27f), (l, 0.73f), (r, 0.73f)];
        (float, float)[] six = [.. four, (l, 0.5f), (r, 0.5f)];
        (float, float)[] eight = [(l, 0.26f), (r, 0.26f), (l, 0.42f), (r, 0.42f), (l, 0.58f), (r, 0.58f), (l, 0.74f), (r, 0.74f)];
        var layouts = new (float, float)[15][];
        layouts[2] = [(c, 0.27f), (c, 0.73f)];
        layouts[3] = [(c, 0.27f), (c, 0.5f), (c, 0.73f)];
        layouts[4] = four;
        layouts[5] = [.. four, (c, 0.5f)];
        layouts[6] = six;
        layouts[7] = [.. six, (c, 0.38f)];
        layouts[8] = [.. six, (c, 0.38f), (c, 0.62f)];
        layouts[9] = [.. eight, (c, 0.5f)];
        layouts[10] = [.. eight, (c, 0.34f), (c, 0.66f)];
        return layouts;
    }

    /// <summary>Suit shapes in a unit box centred on 0 (v grows downwards): spades 0, hearts 1, clubs 2, diamonds 3.</summary>
    internal static bool Suit(int suit, float u, float v)
    {
        // Each shape below fits inside this box, so the test only saves work; a shape drawn larger
        // than 0.6 would be cut off here.
        if (MathF.Abs(u) > 0.6f || MathF.Abs(v) > 0.6f) return false;
        // A spade is the heart turned upside down and shifted by 0.08, plus a stem: the heart's
        // tip at v = 0.48 lands at -0.4. Any number other than 0, 1 or 2 draws a diamond.
        return suit switch
        {
            0 => Heart(u, -v + 0.08f) || Stem(u, v),
            1 => Heart(u, v),
            2 => Circle(u, v, 0f, -0.22f, 0.2f) || Circle(u, v, -0.22f, 0.08f, 0.2f) || Circle(u, v, 0.22f, 0.08f, 0.2f) || Stem(u, v),
            _ => MathF.Abs(u) / 0.36f + MathF.Abs(v) / 0.5f <= 1f,
        };
    }

    /// <summary>
    /// Two circles form the lobes, and a triangle narrows from a half-width of 0.43 at v = -0.14 to
    /// a point at 0.48; 0.62 is the height between them.
    /// </summary>
    private static bool Heart(float u, float v) =>
        Circle(u, v, -0.2f, -0.14f, 0.24f) || Circle(u, v, 0.2f, -0.14f, 0.24f)
        || (v >= -0.14f && v <= 0.48f && MathF.Abs(u) <= 0.43f * (0.48f - v) / 0.62f);

    /// <summary>
    /// Flares downwards, from a half-width of 0.04 at the top to about 0.2 at the bottom.
    /// </summary>
    private static bool Stem(float u, float v) => v >= 0.05f && v <= 0.5f && MathF.Abs(u) <= 0.04f + (v - 0.05f) * 0.35f;

    private static bool Circle(float u, float v, float cu, float cv, float r) => (u - cu) * (u - cu) + (v - cv) * (v - cv) <= r * r;

    private static readonly Rgba[] VariantColours =
    [
        new(0.23f, 0.43f, 0.65f), new(0.3f, 0.74f, 0.6f), new(0.56f, 0.36f, 0.79f), new(0.79f, 0.28f, 0.36f), new(0.85f, 0.64f, 0.23f),
    ];

    private static Rgba ZibbetFramePixel(int px, int py)
    {
        var variant = px / CellWidth;
        var x = px % CellWidth;
        var y = py % CellHeight;
        var u = x / (float)CellWidth;
        var v = y / (float)CellHeight;
        var colour = VariantColours[variant];
        var rect = PictureRect;
        // The window must be tested first, because the rim test below covers the window's area as
        // well and would paint over it. In pixels the clear part is x 13 to 115 and y 16 to 112.
        if (u > rect.X && u < rect.Z && v > rect.Y && v < rect.W) return new Rgba(0f, 0f, 0f, 0f);
        var frame = Rgba.Lerp(colour.Scaled(0.55f), colour, 0.5f + 0.5f * MathF.Sin(u * 9f + v * 5f));
        // A lighter rim around the picture window and along the card edge.
        var nearWindow = u > rect.X - 0.03f && u < rect.Z + 0.03f && v > rect.Y - 0.025f && v < rect.W + 0.025f;
        if (nearWindow || x < 5 || y < 5 || x >= CellWidth - 5 || y >= CellHeight - 5) return Rgba.Lerp(colour, new Rgba(1f, 0.95f, 0.8f), 0.55f);
        // The variant's icon: a gem in the lower band.
        var gu = (u - 0.5f) / 0.12f;
        var gv = (v - 0.82f) / 0.08f;
        // The sum of absolute values gives a diamond outline, about 15 pixels to each side and 14
        // up and down, clear of the rim above it.
        if (MathF.Abs(gu) + MathF.Abs(gv) <= 1f) return Rgba.Lerp(new Rgba(1f, 1f, 1f), colour, 0.25f + 0.3f * MathF.Abs(gu));
        return frame;
    }

    private static Rgba BackPixel(int x, int y, Rgba field, Rgba line)
    {
        if (x < 6 || y < 6 || x >= CellWidth - 6 || y >= CellHeight - 6) return Paper;
        if (x < 10 || y < 10 || x >= CellWidth - 10 || y >= CellHeight - 10) return line;
        // Adding 18 and taking the remainder again keeps the result in 0..17 for negative input,
        // as x - y often is: -10 becomes 8. The lattice lines are thus two steps wide and repeat
        // every 18 in both diagonals.
        var a = ((x + y) % 18 + 18) % 18;
        var b = ((x - y) % 18 + 18) % 18;
        var lattice = a < 2 || b < 2;
        var dx = (x - CellWidth / 2f) / 30f;
        var dy = (y - CellHeight / 2f) / 40f;
        var medallion = dx * dx + dy * dy <= 1f;
        // Inside the central ellipse the tones swap: dark lattice on a light ground.
        if (medallion) return lattice ? field : Rgba.Lerp(field, line, 0.75f);
        return lattice ? Rgba.Lerp(field, line, 0.6f) : field;
    }

    private static Rgba ChainPixel(int x, int y)
    {
        // Two rows of interlocking ring links across the face.
        var cx = (x % 32) - 16f;
        var cy = (y % 32) - 16f;
        // Dividing by 1.6 stretches the ring sideways to about 15 pixels from its centre, which
        // still fits the 32-pixel tile. The 64 × 64 texture holds two by two of them.
        var d = MathF.Sqrt(cx * cx / 1.6f + cy * cy);
        var ring = d is > 8f and < 12f;
        return ring ? new Rgba(0.75f, 0.78f, 0.85f) : new Rgba(0.2f, 0.22f, 0.3f, 0f);
    }

    private static Rgba Plate(int x, int y, Rgba colour)
    {
        // Measures the distance to a 40-pixel horizontal segment through the centre, which with
        // the radius 11.5 gives a plate with round ends. The numbers assume a 64 × 24 texture:
        // pixel (1, 11) is inside, (0, 0) is not.
        var dx = MathF.Max(0f, MathF.Abs(x - 31.5f) - 20f);
        var dy = MathF.Max(0f, MathF.Abs(y - 11.5f) - 0f);
        var inside = dx * dx + dy * dy <= 11.5f * 11.5f;
        return inside ? Rgba.Lerp(colour, colour.Scaled(0.7f), y / 24f) : new Rgba(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Components are not limited to 0..1 here; ToByte does that at the end. Alpha defaults to
    /// opaque, so see-through pixels must pass 0 explicitly.
    /// </summary>
    private readonly record struct Rgba(float R, float G, float B, float A = 1f)
    {
        public Rgba Scaled(float f) => new(R * f, G * f, B * f, A);

        /// <summary>
        /// Blends alpha too and does not clamp t, so a value outside 0..1 would overshoot both
        /// colours.
        /// </summary>
        public static Rgba Lerp(Rgba a, Rgba b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
