/*
 * Tests the screenshot comparison, the PNG round trip and the failure text of the golden scenes on
 * small made-up inputs, without running a scene. Flat supplies uniform pictures in which a test
 * changes a single byte, so the expected result can be worked out by hand.
 */
using Client.Tests.Smoke;

namespace Client.Tests.Golden;

public sealed class GoldenImageTests
{
    private static PngImage Flat(int width, int height, byte grey)
    {
        var rgba = new byte[width * height * 4];
        // Every fourth byte is alpha and stays opaque; the other three get the grey.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (i & 3) == 3 ? (byte)255 : grey;
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// A difference of 16 is still tolerated and 17 counts; one pixel out of 10 x 10 gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(GoldenImage.ChannelThreshold, 0.0)]
    [InlineData(GoldenImage.ChannelThreshold + 1, 0.01)]
    public void Only_pixels_off_by_more_than_the_threshold_count(int change, double share)
    {
        var expected = Flat(10, 10, 100);
        var actual = Flat(10, 10, 100);
        // Row 3, column 4, green channel: (3 * 10 + 4) * 4 + 1 = 137.
        actual.Rgba[(3 * 10 + 4) * 4 + 1] = (byte)(100 + change);

        var (measured, diff) = GoldenImage.Compare(expected, actual);

        // Off pixels red; the rest the reference at a tenth of its summed channels (100 * 3 / 10).
        Assert.Equal(share, measured, 6);
        Assert.Equal(share > 0 ? (255, 0, 0) : (30, 30, 30), ((int)diff[4, 3].R, (int)diff[4, 3].G, (int)diff[4, 3].B));
        Assert.Equal((30, 30, 30), ((int)diff[0, 0].R, (int)diff[0, 0].G, (int)diff[0, 0].B));
    }

    [Fact]
    public void A_saved_picture_loads_back_pixel_for_pixel()
    {
        var picture = Flat(7, 5, 40);
        // One odd red byte at the end of row 2 in a non-square picture would expose swapped axes
        // or channels.
        picture.Rgba[(2 * 7 + 6) * 4] = 250;
        var path = Path.Combine(RepoPaths.FreshScratch("golden-png"), "round-trip.png");

        picture.Save(path);

        Assert.Equal(picture.Rgba, PngImage.Load(path).Rgba);
    }

    [Fact]
    public void A_failed_screen_carries_the_games_error_lines_and_only_those()
    {
        var message = GoldenSceneTests.FailureMessage(["text-lab-ar: 3.1% of the pixels differ"],
        [
            "INFO [SceneLoader] Loaded text-lab",
            "ERROR [TooltipReplacementMap] Highlighting gave up after 50 ms on pattern \"<[^<>]+>\"",
            "WARN [TextWordPositionHelper] The text component or the token is missing",
        ]);
        Assert.StartsWith("text-lab-ar: 3.1% of the pixels differ\n", message, StringComparison.Ordinal);
        Assert.Contains("ERROR [TooltipReplacementMap] Highlighting gave up after 50 ms", message, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO", message, StringComparison.Ordinal);
        Assert.DoesNotContain("WARN", message, StringComparison.Ordinal);
    }
}
