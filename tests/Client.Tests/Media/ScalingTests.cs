/*
 * Checks picture resizing as plain arithmetic and as work spread over frames. The size, crop
 * corner and pyramid cases call functions that return numbers, so blank textures or bare
 * dimensions are enough. The batch cases start ScaleTexturesAsync and then drive it through the
 * frame loop, since it advances only as frames run. Run, Loop and Logs come from the MediaTest
 * base.
 */
using Client.Media.Scaling;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class ScalingTests : MediaTest
{
    private static Texture Blank(int w, int h) => Texture.FromPixels(w, h, new byte[w * h * 4]);

    /// <summary>
    /// The longer side is set to its limit and the other follows, so the other may pass its own
    /// limit: 1500x1600 is scaled by 1920/1600 to 1800x1920. In the last row 2 x 5/4 = 2.5 rounds
    /// to 2. A pair of zeros stands for a null result, meaning no resize.
    /// </summary>
    [Theory]
    [InlineData(500, 400, 1080, 1920, 0, 0)]
    [InlineData(2000, 1000, 1080, 1920, 1080, 540)]
    [InlineData(1000, 3000, 1080, 1920, 640, 1920)]
    [InlineData(1500, 1600, 1080, 1920, 1800, 1920)]
    [InlineData(4, 2, 5, 1, 5, 2)]
    public void Fitting_into_a_box_bounds_one_side_and_rounds_half_to_even(int w, int h, int maxW, int maxH, int newW, int newH)
    {
        var size = ImageUtils.ResizedSize(w, h, maxW, maxH);

        Assert.Equal(newW == 0 ? null : (newW, newH), size);
    }

    [Fact]
    public void A_picture_that_fits_is_returned_itself()
    {
        var picture = Blank(500, 400);

        Assert.Same(picture, ImageUtils.ResizeImage(picture, 1080, 1920));
    }

    [Fact]
    public void The_square_crop_of_five_by_three_starts_at_column_one_row_zero()
    {
        // The side is 3, so the corner is ((5 - 3) / 2, 0).
        Assert.Equal((1, 0), ImageUtils.SquareCropCorner(5, 3));
        Assert.Equal((3, 3), (ImageUtils.GetMaxSquareCrop(Blank(5, 3)).Width, ImageUtils.GetMaxSquareCrop(Blank(3, 5)).Height));
    }

    [Fact]
    public void The_pyramid_halves_before_its_final_copy()
    {
        // The next half, 62, would fall below the target of 100, so the steps stop at 125. For 150
        // the first half is already 75, which leaves no steps.
        Assert.Equal([(500, 500), (250, 250), (125, 125)], HighQualityScaler.PyramidSteps(1000, 1000, 100, 100));
        Assert.Empty(HighQualityScaler.PyramidSteps(150, 150, 100, 100));
    }

    [Fact]
    public void A_batch_of_five_with_size_two_resizes_in_three_frames_and_completes_one_frame_later()
    {
        var sources = Enumerable.Range(0, 5).Select(_ => Blank(8, 8)).ToArray<Texture?>();
        var start = Runtime.Timing.Time.FrameCount;

        var task = HighQualityScalerLanczos3.ScaleTexturesAsync(sources, 4, 4, 2, destroySourceTextures: true);
        // This reading comes before any frame has run, so the first two sources must be resized
        // inside the call itself. Batches of 2, 2 and 1 then give 2, 4 and 5, and the last frame
        // only completes the task.
        var destroyedPerFrame = new List<int> { sources.Count(s => s!.IsDisposed) };
        while (!task.IsCompleted)
        {
            Loop.RunFrame();
            destroyedPerFrame.Add(sources.Count(s => s!.IsDisposed));
        }

        Assert.Equal([2, 4, 5, 5], destroyedPerFrame);
        Assert.Equal(3, Runtime.Timing.Time.FrameCount - start);
        Assert.All(Run(task)!, t => Assert.Equal((4, 4), (t!.Width, t.Height)));
    }

    [Fact]
    public void A_first_texture_already_at_the_target_returns_the_same_array()
    {
        // Only the first texture decides: the 9x9 one is left unscaled, and the destroy flag has
        // no effect.
        Texture?[] sources = [Blank(4, 4), Blank(9, 9)];

        Assert.Same(sources, Run(HighQualityScalerLanczos3.ScaleTexturesAsync(sources, 4, 4, 2, true)));
    }

    /// <summary>
    /// A factor of 1.5 counts as 1, and a side is at least one pixel. For 0.25 the sides 2.5 and
    /// 1.5 both round to 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10, 6)]
    [InlineData(0f, 1, 1)]
    [InlineData(0.25f, 2, 2)]
    public void The_scale_factor_is_clamped_and_rounded_half_to_even(float factor, int width, int height)
    {
        Assert.Equal((width, height), HighQualityScalerLanczos3.ScaledSize(Blank(10, 6), factor));
    }

    [Fact]
    public void A_non_positive_target_is_one_pixel_and_null_sources_stay_null()
    {
        Texture?[] sources = [Blank(4, 4), null];

        var result = Run(HighQualityScalerLanczos3.ScaleTexturesAsync(sources, 0, -3, 0, false))!;

        Assert.Equal((1, 1), (result[0]!.Width, result[0]!.Height));
        Assert.Null(result[1]);
        Assert.Contains("Source texture at index 1 is null. Skipping.", Logs.Lines);
    }

    [Fact]
    public void An_empty_batch_is_returned_as_given()
    {
        Texture?[] empty = [];

        Assert.Same(empty, Run(HighQualityScalerLanczos3.ScaleTexturesAsync(empty, 4, 4, 2, true)));
        Assert.Contains("Source textures array is null or empty.", Logs.Lines);
    }
}
