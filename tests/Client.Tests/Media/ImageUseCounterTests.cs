/*
 * Tests the static counter that tells which image urls are in use. The tests share the key "u", so
 * they depend on MediaTest resetting static state around each one. An entry must vanish when its
 * count returns to zero, not stay behind as a zero.
 */
using Client.Media.Caches;

namespace Client.Tests.Media;

public sealed class ImageUseCounterTests : MediaTest
{
    [Fact]
    public void Release_of_an_uncounted_url_creates_no_entry()
    {
        ImageUseCounter.UnCount("u");

        Assert.Equal(0, ImageUseCounter.GetUsageCount("u"));
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void Two_counts_and_one_release_leave_the_url_in_use_until_the_second_release()
    {
        ImageUseCounter.Count("u");
        ImageUseCounter.Count("u");
        ImageUseCounter.UnCount("u");
        Assert.Equal(1, ImageUseCounter.GetUsageCount("u"));
        Assert.True(ImageUseCounter.IsUrlInUse("u"));

        ImageUseCounter.UnCount("u");
        Assert.False(ImageUseCounter.IsUrlInUse("u"));
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void The_copy_of_all_counts_does_not_change_the_counter()
    {
        ImageUseCounter.Count("u");
        var copy = ImageUseCounter.GetAllUsageCounts();
        // Writing to the returned dictionary must reach neither an existing count nor add a url.
        copy["u"] = 10;
        copy["v"] = 1;

        Assert.Equal(1, ImageUseCounter.GetUsageCount("u"));
        Assert.False(ImageUseCounter.IsUrlInUse("v"));
    }
}
