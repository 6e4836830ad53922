/*
 * Decodes GIFs made by GifBuilder and compares single pixels, delays and refusals with what the
 * format demands. Frames may cover only part of the canvas, so the tests look at pixels outside a
 * later frame to see how the one before was disposed of. The last tests expect
 * InvalidDataException for input that is too large, too long or malformed.
 */
using Runtime.Media;

namespace Runtime.Tests.Media;

public sealed class GifDecoderTests
{
    /// <summary>
    /// Indices into the builder's four-colour palette, in its order.
    /// </summary>
    private const int Red = 0, Green = 1, Blue = 2, White = 3;

    /// <summary>
    /// Frames are stored row by row with four bytes a pixel: on a canvas 2 wide, pixel (0, 1)
    /// starts at byte (1 * 2 + 0) * 4 = 8.
    /// </summary>
    private static byte[] Pixel(GifAnimation gif, int frame, int x, int y) => gif.Frames[frame].AsSpan((y * gif.Width + x) * 4, 4).ToArray();

    [Fact]
    public void Frames_carry_their_delays_and_the_loop_count()
    {
        var gif = GifDecoder.Decode(new GifBuilder(2, 2).Loop(0)
            .Frame(0, 0, 2, 2, [Red, Green, Blue, White], delayCs: 7)
            .Frame(0, 0, 2, 2, [White, White, White, White], delayCs: 57)
            .Build());

        Assert.Equal(2, gif.Frames.Count);
        Assert.Equal([0.07f, 0.57f], gif.DelaysSeconds);
        Assert.Equal(0, gif.LoopCount);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(gif, 0, 0, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(gif, 0, 0, 1));
    }

    [Theory]
    [InlineData(1, new byte[] { 255, 0, 0, 255 })]
    [InlineData(2, new byte[] { 0, 0, 0, 0 })]
    public void Disposal_decides_what_the_next_frame_is_drawn_over(int disposal, byte[] outsideSecondFrame)
    {
        // The second frame covers only (1, 1) and (2, 1), so pixel (0, 0) shows what disposal
        // left: red when the first frame is kept, transparent when it is cleared.
        var gif = GifDecoder.Decode(new GifBuilder(4, 2)
            .Frame(0, 0, 4, 2, Enumerable.Repeat((byte)Red, 8).ToArray(), delayCs: 10, disposal: disposal)
            .Frame(1, 1, 2, 1, [Green, Blue], delayCs: 10)
            .Build());

        Assert.Equal(outsideSecondFrame, Pixel(gif, 1, 0, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(gif, 1, 1, 1));
    }

    [Fact]
    public void Restore_to_previous_brings_back_the_canvas_under_the_frame()
    {
        // Blue hides the left red pixel for one frame; disposal 3 brings the red back before green
        // is drawn on the right.
        var gif = GifDecoder.Decode(new GifBuilder(2, 1)
            .Frame(0, 0, 2, 1, [Red, Red], delayCs: 10)
            .Frame(0, 0, 1, 1, [Blue], delayCs: 10, disposal: 3)
            .Frame(1, 0, 1, 1, [Green], delayCs: 10)
            .Build());

        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(gif, 1, 0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(gif, 2, 0, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(gif, 2, 1, 0));
    }

    [Fact]
    public void Transparent_pixels_keep_what_was_below_and_interlaced_rows_land_in_place()
    {
        // The left column repeats red, green, blue down nine rows, which the builder stores in the
        // order 0, 8, 4, 2, 6, 1, 3, 5, 7. The second frame is wholly transparent, so it must show
        // the same rows.
        var rows = Enumerable.Range(0, 9).SelectMany(r => new[] { (byte)(r % 3), (byte)White }).ToArray();
        var gif = GifDecoder.Decode(new GifBuilder(2, 9)
            .Frame(0, 0, 2, 9, rows, delayCs: 1, interlaced: true)
            .Frame(0, 0, 2, 9, Enumerable.Repeat((byte)White, 18).ToArray(), delayCs: 1, transparent: White)
            .Build());

        for (var r = 0; r < 9; r++) Assert.Equal(GifBuilder.Palette[(r % 3) * 3], Pixel(gif, 1, 0, r)[0]);
    }

    [Fact]
    public void A_canvas_over_the_bounds_is_refused_before_decoding()
    {
        // Only the header is huge: the frame is one pixel, so the file stays small while its
        // canvas would need 60000 * 60000 * 4 bytes.
        var bomb = new GifBuilder(60000, 60000).Frame(0, 0, 1, 1, [Red], delayCs: 1).Build();

        var e = Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(bomb));
        Assert.Contains("over 4096x4096", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Too_many_frames_are_refused()
    {
        var builder = new GifBuilder(1, 1);
        for (var i = 0; i < 201; i++) builder.Frame(0, 0, 1, 1, [Red], delayCs: 1);

        Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(builder.Build()));
    }

    [Fact]
    public void Rubbish_after_the_signature_is_no_gif()
    {
        Assert.Throws<InvalidDataException>(() => GifDecoder.Decode("GIF89a rubbish rubbish"u8.ToArray()));
    }
}
