/*
 * Paint lays opaque layers over one another on a single image, so the order of its blocks decides
 * what stays visible: gradient, disc, stripes, then text. Hsv turns the hue plus fixed offsets
 * into packed 0xRRGGBB colours, and Mix blends two of them for each gradient row. No state is kept
 * between calls.
 */
namespace LocalEngine.Content.Seed;

/// <summary>
/// Draws the seed's pictures: a two-colour gradient in the coin's hue, a bright disc that moves around
/// the picture from frame to frame, and the coin's symbol with the zibbet's number. Pure and deterministic.
/// </summary>
internal static class SeedPainter
{
    public static RgbaImage Paint(int width, int height, string symbol, int number, double hue, int frame, int frames)
    {
        var image = new RgbaImage(width, height);
        var top = Hsv(hue, 0.75, 0.95);
        var bottom = Hsv(hue + 0.12, 0.85, 0.35);
        for (var y = 0; y < height; y++)
        {
            // Reaches exactly 1 on the last row; the Max keeps a one-row picture from dividing
            // zero by zero.
            var t = (double)y / Math.Max(1, height - 1);
            var rgb = Mix(top, bottom, t);
            for (var x = 0; x < width; x++) image.Set(x, y, rgb);
        }

        // The disc circles the centre; a still picture is frame 0 of 1.
        var angle = 2 * Math.PI * (frame / (double)Math.Max(1, frames) + number * 0.137);
        var radius = Math.Min(width, height) * 0.18;
        // The centre strays at most 0.25 of a side from the middle and the radius adds at most
        // 0.18, so the disc stays within the picture.
        var cx = width / 2.0 + Math.Cos(angle) * width * 0.25;
        var cy = height / 2.0 + Math.Sin(angle) * height * 0.25;
        var disc = Hsv(hue + 0.5, 0.55, 1.0);
        for (var y = (int)(cy - radius); y <= (int)(cy + radius); y++)
        for (var x = (int)(cx - radius); x <= (int)(cx + radius); x++)
        {
            var dx = x - cx;
            var dy = y - cy;
            if (dx * dx + dy * dy <= radius * radius) image.Set(x, y, disc);
        }

        // Stripes give the JPEG and WebP encoders edges to keep.
        var stripe = Hsv(hue + 0.25, 0.4, 0.9);
        var band = Math.Max(2, height / 40);
        for (var i = 0; i < 3; i++)
        {
            // Leaves one band between stripes: height 400 gives bands of 10 starting at rows 370,
            // 350 and 330.
            var y0 = height - band * (3 + i * 2);
            for (var y = y0; y < y0 + band; y++)
            for (var x = 0; x < width; x++)
                image.Set(x, y, stripe);
        }

        var scale = Math.Max(2, width * 7 / 10 / Math.Max(1, PixelFont.TextWidth(symbol)));
        // Applied after the minimum of 2, so a height below 28 brings the scale under it.
        scale = Math.Min(scale, height / 14);
        // The dark copy goes first, half a scale step off, so the white text covers it and leaves
        // a shadow.
        PixelFont.Draw(image, symbol, width / 2 + scale / 2, height / 3 + scale / 2, scale, 0x202020);
        PixelFont.Draw(image, symbol, width / 2, height / 3, scale, 0xFFFFFF);
        var tag = "#" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PixelFont.Draw(image, tag, width / 2, height / 3 + scale * 10, Math.Max(2, scale / 2), 0xFFFFFF);
        return image;
    }

    private static uint Mix(uint a, uint b, double t)
    {
        uint Channel(int shift) => (uint)Math.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    private static uint Hsv(double h, double s, double v)
    {
        // Wraps any hue, negative ones too, into six sectors: -0.25 becomes 0.75, then 4.5, which
        // is sector 4 with fraction 0.5.
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)Math.Floor(h);
        var f = h - i;
        double p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return ((uint)(r * 255) << 16) | ((uint)(g * 255) << 8) | (uint)(b * 255);
    }
}
