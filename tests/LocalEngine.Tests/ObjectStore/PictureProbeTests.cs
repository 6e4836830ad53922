using LocalEngine.Content.Seed;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.ObjectStore;

public sealed class PictureProbeTests
{
    private static readonly SeedCoin Coin = SeedCatalogue.Coins[1];

    [Theory]
    [InlineData(nameof(SeedFormat.Png), MediaSniffer.Png)]
    [InlineData(nameof(SeedFormat.Jpeg), MediaSniffer.Jpeg)]
    [InlineData(nameof(SeedFormat.AnimatedGif), MediaSniffer.Gif)]
    [InlineData(nameof(SeedFormat.AnimatedWebP), MediaSniffer.WebP)]
    public void Every_seed_format_is_a_picture(string format, string mime) =>
        Assert.Equal(mime, PictureProbe.MimeOf(SeedMedia.File(Coin, 1, Enum.Parse<SeedFormat>(format))));

    [Fact]
    public void An_animation_of_the_most_frames_allowed_is_a_picture() =>
        Assert.Equal(MediaSniffer.Gif,
            PictureProbe.MimeOf(GifEncoder.Encode(Enumerable.Range(0, PictureProbe.MaxFrames).Select(_ => new RgbaImage(2, 2)).ToList(), 10)));

    public static TheoryData<string> Broken => new()
    {
        "png-signature-then-text",
        "png-cut-before-its-data",
        "gif-header-only",
        "jpeg-markers-only",
        "webp-cut-short",
        "webp-frame-without-its-image",
        "webp-riff-of-something-else",
        "png-wider-than-allowed",
        "gif-with-too-many-frames",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_only_start_like_a_picture_are_refused(string kind)
    {
        var png = PngEncoder.Encode(SeedPainter.Paint(20, 20, "X", 1, 0.3, 0, 1));
        var webp = SeedMedia.File(Coin, 1, SeedFormat.AnimatedWebP);
        var bytes = kind switch
        {
            "png-signature-then-text" => [.. png[..8], .. "not a picture at all, only words"u8.ToArray()],
            "png-cut-before-its-data" => png[..40],
            "gif-header-only" => "GIF89a\x10\0\x10\0\0\0\0"u8.ToArray(),
            "jpeg-markers-only" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .. "JFIF\0"u8.ToArray(), 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xD9],
            "webp-cut-short" => webp[..(webp.Length / 2)],
            "webp-frame-without-its-image" => WithFirstImageRenamed(webp),
            "webp-riff-of-something-else" => [.. webp[..8], .. "WAVEfmt "u8.ToArray(), .. webp[16..]],
            "gif-with-too-many-frames" => GifEncoder.Encode(Enumerable.Range(0, PictureProbe.MaxFrames + 1).Select(_ => new RgbaImage(2, 2)).ToList(), 10),
            _ => PngEncoder.Encode(new RgbaImage(PictureProbe.MaxSide + 1, 1)),
        };
        Assert.Null(PictureProbe.MimeOf(bytes));
    }

    /// <summary>The first frame's "VP8 "/"VP8L" chunk renamed, so the frame carries no image.</summary>
    private static byte[] WithFirstImageRenamed(byte[] webp)
    {
        var copy = (byte[])webp.Clone();
        var anmf = copy.AsSpan().IndexOf("ANMF"u8);
        var image = copy.AsSpan(anmf).IndexOf("VP8"u8) + anmf;
        "JUNK"u8.CopyTo(copy.AsSpan(image));
        return copy;
    }
}
