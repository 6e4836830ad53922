/*
 * Tests the check that decides whether uploaded bytes are a picture that is reasonable to decode.
 * Real encoders supply the accepted files, while small builders at the end write GIF, PNG and JPEG
 * bytes by hand so that a tiny file can declare a huge amount of work. Limits are taken from
 * PictureProbe's constants and tested at the edge and one step beyond, so they can change without
 * rewriting most cases.
 */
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

    /// <summary>
    /// Exactly MaxFrames frames pass; one more is refused among the broken cases below.
    /// </summary>
    [Fact]
    public void An_animation_of_the_most_frames_allowed_is_a_picture() =>
        Assert.Equal(MediaSniffer.Gif,
            PictureProbe.MimeOf(GifEncoder.Encode(Enumerable.Range(0, PictureProbe.MaxFrames).Select(_ => new RgbaImage(2, 2)).ToList(), 10)));

    /// <summary>
    /// Each name selects an arm of the switch in the test below. The too-wide PNG uses the default
    /// arm, so a new name needs an arm of its own or it will repeat that case.
    /// </summary>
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
        "gif-of-many-full-canvas-frames",
        "gif-frame-outside-its-canvas",
        "jpeg-of-more-full-frame-scans-than-the-budget",
        "jpeg-of-more-scans-than-allowed",
        "png-of-2x2-whose-data-inflates-to-64-MiB",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_only_start_like_a_picture_are_refused(string kind)
    {
        var png = PngEncoder.Encode(SeedPainter.Paint(20, 20, "X", 1, 0.3, 0, 1));
        var webp = SeedMedia.File(Coin, 1, SeedFormat.AnimatedWebP);
        // The cuts follow the formats: 40 bytes of PNG are the 8-byte signature, the 25-byte IHDR
        // chunk and 7 bytes of the next chunk. A frame one pixel wide at left 1 lies outside a
        // canvas of width 1. A 2×2 RGBA image needs 18 raw bytes (two rows of one filter byte and
        // 8 colour bytes), not 64 MiB.
        var bytes = kind switch
        {
            "png-signature-then-text" => [.. png[..8], .. "not a picture at all, only words"u8.ToArray()],
            "png-cut-before-its-data" => png[..40],
            "gif-header-only" => "GIF89a\x10\0\x10\0\0\0\0"u8.ToArray(),
            "jpeg-markers-only" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .. "JFIF\0"u8.ToArray(), 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xD9],
            "webp-cut-short" => webp[..(webp.Length / 2)],
            "webp-frame-without-its-image" => WithFirstImageRenamed(webp),
            "webp-riff-of-something-else" => [.. webp[..8], .. "WAVEfmt "u8.ToArray(), .. webp[16..]],
            "gif-of-many-full-canvas-frames" => GifOfTinyFrames(4096, 2048, PictureProbe.MaxFrames),
            "gif-frame-outside-its-canvas" => GifOfTinyFrames(1, 1, 1, frameLeft: 1),
            "jpeg-of-more-full-frame-scans-than-the-budget" => JpegOfScans(4096, 4096, (int)(PictureProbe.MaxDecodedPixels / (4096 * 4096)) + 1),
            "jpeg-of-more-scans-than-allowed" => JpegOfScans(16, 16, PictureProbe.MaxScans + 1),
            "png-of-2x2-whose-data-inflates-to-64-MiB" => PngOfData(2, 2, new byte[64 * 1024 * 1024]),
            "gif-with-too-many-frames" => GifEncoder.Encode(Enumerable.Range(0, PictureProbe.MaxFrames + 1).Select(_ => new RgbaImage(2, 2)).ToList(), 10),
            _ => PngEncoder.Encode(new RgbaImage(PictureProbe.MaxSide + 1, 1)),
        };
        Assert.Null(PictureProbe.MimeOf(bytes));
    }

    [Fact]
    public void A_small_gif_of_many_full_canvas_frames_is_refused_from_its_headers_at_once()
    {
        var bomb = GifOfTinyFrames(4096, 2048, PictureProbe.MaxFrames);
        // The builder writes 14 fixed bytes and 21 per frame, so the file stays small whatever
        // canvas it declares.
        Assert.True(bomb.Length < 12 * 1024);
        // The same builder with a small canvas is accepted, so the refusal below comes from the
        // declared work and not from malformed bytes.
        Assert.Equal(MediaSniffer.Gif, PictureProbe.MimeOf(GifOfTinyFrames(2, 2, 3)));

        // Decoding it would take seconds; its headers alone refuse it.
        Assert.Null(PictureProbe.MimeOf(bomb));
    }

    [Fact]
    public void The_work_of_a_decode_is_read_from_the_headers()
    {
        // Width and height differ in these samples, so a reader that swapped them would fail.
        Assert.Equal(7, JpegStructure.ScanCount(JpegOfScans(300, 200, 7), out var width, out var height));
        Assert.Equal((300, 200), (width, height));
        Assert.Equal(1, JpegStructure.ScanCount(SeedMedia.Jpeg(SeedPainter.Paint(32, 24, "J", 1, 0.5, 0, 1), 60), out width, out height));
        Assert.Equal((32, 24), (width, height));
        Assert.Equal(PictureProbe.MaxFrames, GifStructure.FrameCount(GifOfTinyFrames(4096, 2048, PictureProbe.MaxFrames), out width, out height));
        Assert.Equal((4096, 2048), (width, height));
        var frames = Enumerable.Range(0, 5).Select(_ => new RgbaImage(6, 4)).ToList();
        Assert.Equal(5, GifStructure.FrameCount(GifEncoder.Encode(frames, 10), out width, out height));
        Assert.Equal((6, 4), (width, height));
    }

    /// <summary>
    /// Each frame costs 2048 × 2048 = 4,194,304 pixels, and the division gives the largest frame
    /// count that stays within the budget. That count must not exceed MaxFrames either.
    /// </summary>
    [Fact]
    public void An_animation_within_the_decode_budget_is_a_picture() =>
        Assert.Equal(MediaSniffer.Gif, PictureProbe.MimeOf(GifOfTinyFrames(2048, 2048, (int)(PictureProbe.MaxDecodedPixels / (2048 * 2048)))));

    /// <summary>
    /// A GIF whose frames are each one pixel on a large canvas: tiny on disk, but a decoder composes every
    /// frame on the whole canvas.
    /// </summary>
    internal static byte[] GifOfTinyFrames(int width, int height, int frames, int frameLeft = 0)
    {
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        // Sizes are 16-bit, low byte first: 4096 is 0x1000 and is written as 0x00, 0x10. The zero
        // flags byte declares no global colour table, which is why each frame brings its own.
        gif.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0, 0, 0]);
        for (var i = 0; i < frames; i++)
        {
            // Descriptor (1×1 at frameLeft, 0), a local table of two colours, then LZW codes 2 bits wide:
            // clear, index 0, end.
            gif.AddRange([0x2C, (byte)frameLeft, 0, 0, 0, 1, 0, 1, 0, 0x80, 0, 0, 0, 255, 255, 255]);
            // The three codes 4, 0 and 5 are packed as 3-bit values, lowest bits first: 4 + (0 <<
            // 3) + (5 << 6) = 324 = 0x144, stored as 0x44, 0x01. The second 0x02 is the length of
            // that block, and 0x00 ends the data.
            gif.AddRange([0x02, 0x02, 0x44, 0x01, 0x00]);
        }
        gif.Add(0x3B);
        return [.. gif];
    }

    /// <summary>An RGBA PNG of the given size whose image data is <paramref name="raw"/> deflated (CRCs left zero:
    /// the decoder does not check them).</summary>
    private static byte[] PngOfData(int width, int height, byte[] raw)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 6);
        var data = new MemoryStream();
        // The compressor must be disposed before data is read below, because closing it writes the
        // last block and checksum. leaveOpen keeps the memory stream open after that.
        using (var zlib = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(raw);
        foreach (var (type, payload) in new[] { ("IHDR", header), ("IDAT", data.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            var length = new byte[4];
            // The length counts the payload only, not the type or the CRC, so IEND has length 0.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, payload.Length);
            file.Write(length);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(payload);
            file.Write(new byte[4]);
        }
        return file.ToArray();
    }

    /// <summary>A progressive JPEG's markers only: a frame header, then scans of one coded byte each.</summary>
    private static byte[] JpegOfScans(int width, int height, int scans)
    {
        // Sizes are stored high byte first, so a width of 300 (0x012C) becomes 1, 0x2C. The
        // segment length 11 covers its own two bytes, the sample depth, both sizes, the component
        // count and one three-byte component.
        var jpeg = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC2, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0 };
        for (var i = 0; i < scans; i++)
            jpeg.AddRange([0xFF, 0xDA, 0, 8, 1, 1, 0, 1, 63, 0, 0x00]);
        jpeg.AddRange([0xFF, 0xD9]);
        return [.. jpeg];
    }

    /// <summary>The first frame's "VP8 "/"VP8L" chunk renamed, so the frame carries no image.</summary>
    private static byte[] WithFirstImageRenamed(byte[] webp)
    {
        // Works on a copy, so the caller's array stays a valid picture.
        var copy = (byte[])webp.Clone();
        var anmf = copy.AsSpan().IndexOf("ANMF"u8);
        // Searching from the first ANMF chunk skips the VP8X header chunk, which also begins with
        // "VP8". The index is relative to that slice, so the offset is added back. Overwriting
        // just the four-byte name keeps the chunk sizes valid.
        var image = copy.AsSpan(anmf).IndexOf("VP8"u8) + anmf;
        "JUNK"u8.CopyTo(copy.AsSpan(image));
        return copy;
    }
}
