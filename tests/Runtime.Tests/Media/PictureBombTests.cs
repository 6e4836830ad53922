using System.Buffers.Binary;
using System.IO.Compression;
using Runtime.Media;

namespace Runtime.Tests.Media;

/// <summary>Small files that would make a decoder inflate, scan or allocate without end are refused as bad data,
/// before the work starts.</summary>
public sealed class PictureBombTests
{
    public static TheoryData<string> Bombs => new()
    {
        "png-of-2x2-whose-data-inflates-to-64-MiB",
        "progressive-jpeg-of-1010-scans",
        "gif-frame-larger-than-its-canvas",
        "gif-frame-of-65535-squared",
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_picture_bomb_is_bad_data(string kind)
    {
        var bytes = Bomb(kind);
        Assert.True(bytes.Length < 200 * 1024);

        Assert.Throws<InvalidDataException>(() => StillImageDecoder.Decode(bytes));
    }

    [Fact]
    public void A_gif_bomb_is_bad_data_for_the_animation_decoder_too() =>
        Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(Bomb("gif-frame-of-65535-squared")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_png_whose_data_is_as_large_as_its_header_promises_decodes(bool interlaced)
    {
        var png = Png(3, 2, new byte[PngStructure.RawSize(3, 2, 8, 6, interlaced)], interlaced);

        PngStructure.CheckInflatedSize(png);
        Assert.Throws<InvalidDataException>(() => PngStructure.CheckInflatedSize(Png(3, 2, new byte[PngStructure.RawSize(3, 2, 8, 6, interlaced) + 1], interlaced)));
    }

    [Fact]
    public void Scans_are_counted_from_the_markers() =>
        Assert.Equal(7, JpegStructure.ScanCount(JpegOfScans(16, 16, 7)));

    private static byte[] Bomb(string kind) => kind switch
    {
        "png-of-2x2-whose-data-inflates-to-64-MiB" => Png(2, 2, new byte[64 * 1024 * 1024], interlaced: false),
        "progressive-jpeg-of-1010-scans" => JpegOfScans(64, 64, 1010),
        "gif-frame-larger-than-its-canvas" => new GifBuilder(2, 2).Frame(0, 0, 3, 2, [0, 1, 2, 0, 1, 2], 5).Build(),
        _ => GifWithFrame(1, 1, 65535, 65535),
    };

    /// <summary>A PNG of the given RGBA header whose image data is <paramref name="raw"/> deflated.</summary>
    private static byte[] Png(int width, int height, byte[] raw, bool interlaced)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        var data = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(raw);
        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] payload)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, payload.Length);
        file.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(payload).ToArray();
        file.Write(body);
        // Decoders here do not check the CRC; the bound must hold whatever it says.
        file.Write(new byte[4]);
    }

    /// <summary>A progressive JPEG's markers only: a frame header, then scans of one coded byte each.</summary>
    private static byte[] JpegOfScans(int width, int height, int scans)
    {
        var jpeg = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC2, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0 };
        for (var i = 0; i < scans; i++) jpeg.AddRange([0xFF, 0xDA, 0, 8, 1, 1, 0, 1, 63, 0, 0x00]);
        jpeg.AddRange([0xFF, 0xD9]);
        return [.. jpeg];
    }

    /// <summary>A GIF of a tiny canvas whose one frame claims the given size (its data is three codes).</summary>
    private static byte[] GifWithFrame(int canvasWidth, int canvasHeight, int frameWidth, int frameHeight)
    {
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        gif.AddRange([(byte)canvasWidth, (byte)(canvasWidth >> 8), (byte)canvasHeight, (byte)(canvasHeight >> 8), 0, 0, 0]);
        gif.AddRange([0x2C, 0, 0, 0, 0, (byte)frameWidth, (byte)(frameWidth >> 8), (byte)frameHeight, (byte)(frameHeight >> 8), 0x80, 0, 0, 0, 255, 255, 255]);
        gif.AddRange([0x02, 0x02, 0x44, 0x01, 0x00, 0x3B]);
        return [.. gif];
    }
}
