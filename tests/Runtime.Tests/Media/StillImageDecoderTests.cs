/*
 * Checks that the still decoder takes JPEG and GIF data to RGBA pixels, marks the first frame of
 * an animation, and refuses oversized or unknown data with InvalidDataException. The inputs are
 * built in memory by the encoder, the GIF builder or by hand.
 */
using Runtime.Media;

namespace Runtime.Tests.Media;

public sealed class StillImageDecoderTests
{
    private static byte[] Rgba(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (var i = 0; i < p.Length; i += 4)
        {
            // The first half of the pixels gets red 250 and the rest 5, so at 16x8 the top four
            // rows are bright and a flipped image would show.
            p[i] = (byte)(i / 4 < w * h / 2 ? 250 : 5);
            p[i + 3] = 255;
        }
        return p;
    }

    [Fact]
    public void A_jpeg_keeps_its_size_and_its_top_rows_on_top()
    {
        var jpeg = JpegEncoder.Encode(16, 8, Rgba(16, 8), quality: 90);

        Assert.True(ImageHeader.TryRead(jpeg, out var format, out var w, out var h, out _));
        Assert.Equal((ImageFormat.Jpeg, 16, 8), (format, w, h));
        var image = StillImageDecoder.Decode(jpeg);
        // Compares the red of the first and last pixels with loose limits, since JPEG does not
        // keep exact values.
        Assert.True(image.Rgba[0] > 200 && image.Rgba[^4] < 60);
        Assert.False(image.IsFirstFrameOfAnimation);
    }

    [Fact]
    public void An_animated_gif_decodes_as_its_first_frame_marked_as_such()
    {
        var gif = new GifBuilder(2, 1).Frame(0, 0, 2, 1, [0, 1], 5).Frame(0, 0, 2, 1, [2, 2], 5).Build();

        var image = StillImageDecoder.Decode(gif);

        Assert.True(image.IsFirstFrameOfAnimation);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Rgba[..4]);
    }

    [Theory]
    [InlineData(5000, 10)]
    [InlineData(10, 5000)]
    public void A_png_header_over_the_bounds_is_refused_before_decoding(int width, int height)
    {
        // Room for the 8-byte signature and a 25-byte IHDR chunk, with width at offset 16 and
        // height at 20. There is no image data, so the size must be refused from the header alone.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        var e = Assert.Throws<InvalidDataException>(() => StillImageDecoder.Decode(png));
        Assert.Contains("over 4096x4096", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bytes_that_are_no_picture_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => StillImageDecoder.Decode("plain text, no picture"u8.ToArray()));
    }
}
