/*
 * Produces the encoded bytes for each seed zibbet's file and poster. File picks an encoder by
 * format and Poster by number, both painting through SeedPainter, except that animated WebP is
 * read from an embedded resource. ContentSeeder hashes the results into object keys, so changing a
 * size, quality or colour here changes those keys.
 */
using StbImageWriteSharp;

namespace LocalEngine.Content.Seed;

/// <summary>Encodes the seed's pictures. The animated WebP pictures are committed fixtures, read from the assembly.</summary>
internal static class SeedMedia
{
    public const int FileWidth = 360, FileHeight = 640;
    /// <summary>
    /// Eight frames at the 12 hundredths of a second passed to GifEncoder loop in 0.96 seconds.
    /// </summary>
    public const int GifWidth = 180, GifHeight = 320, AnimationFrames = 8;
    public const int PosterSize = 320;

    public static byte[] File(SeedCoin coin, int number, SeedFormat format) => format switch
    {
        SeedFormat.Png => PngEncoder.Encode(SeedPainter.Paint(FileWidth, FileHeight, coin.Symbol, number, coin.Hue, 0, 1)),
        SeedFormat.Jpeg => Jpeg(SeedPainter.Paint(FileWidth, FileHeight, coin.Symbol, number, coin.Hue, 0, 1), 80),
        SeedFormat.AnimatedGif => GifEncoder.Encode(
            Enumerable.Range(0, AnimationFrames)
                .Select(f => SeedPainter.Paint(GifWidth, GifHeight, coin.Symbol, number, coin.Hue, f, AnimationFrames))
                .ToList(), 12),
        SeedFormat.AnimatedWebP => WebPFixture(coin.Symbol),
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>Square still posters, PNG and JPEG by turns.</summary>
    public static byte[] Poster(SeedCoin coin, int number)
    {
        // The hue is shifted by 0.05 from the one File paints with.
        var image = SeedPainter.Paint(PosterSize, PosterSize, coin.Symbol, number, coin.Hue + 0.05, 0, 1);
        return number % 2 == 0 ? PngEncoder.Encode(image) : Jpeg(image, 70);
    }

    public static byte[] Jpeg(RgbaImage image, int quality)
    {
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, s, quality);
        return s.ToArray();
    }

    public static byte[] WebPFixture(string symbol)
    {
        // The name depends on the symbol alone, so a coin has one such picture whatever the
        // zibbet's number, and a symbol without a resource throws.
        var name = $"LocalEngine.Content.Seed.{symbol}.webp";
        using var stream = typeof(SeedMedia).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"[SeedMedia] missing embedded picture {name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
