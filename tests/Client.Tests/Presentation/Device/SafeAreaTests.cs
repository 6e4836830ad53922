/*
 * Feeds made-up screens to UISafeArea through its static ReadScreen delegate and checks the insets
 * and scale handed to the callback.
 */
using Client.Presentation.Device;
using Runtime.Geometry;

namespace Client.Tests.Presentation.Device;

[Collection(PresentationLoopCollection.Name)]
public class SafeAreaTests
{
    /// <summary>
    /// Returns null when the callback was not called, which is how a test sees that nothing was
    /// reported. The previous reader is put back even if Calculate throws, because the delegate is
    /// static and would carry over into later tests.
    /// </summary>
    private static SafeArea? Calculate(SafeAreaScreen screen)
    {
        var previous = UISafeArea.ReadScreen;
        UISafeArea.ReadScreen = () => screen;
        try
        {
            SafeArea? result = null;
            UISafeArea.Calculate(a => result = a);
            return result;
        }
        finally
        {
            UISafeArea.ReadScreen = previous;
        }
    }

    [Fact]
    public void A_phone_with_top_and_bottom_insets_reports_them_with_the_density_scale()
    {
        var area = Calculate(new SafeAreaScreen(new Rect(0, 34, 1170, 2454), 432, 1170, 2532));
        // The bottom inset is the rectangle's y of 34, and the top is what remains: 2532 - 34 -
        // 2454 = 44.
        Assert.Equal(new SafeArea(1170, 2454, 44, 34, 0, 0, 3), area);
    }

    [Fact]
    public void Side_insets_alone_give_no_callback()
    {
        Assert.Null(Calculate(new SafeAreaScreen(new Rect(47, 0, 2438, 1170), 460, 2532, 1170)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_unknown_density_gives_scale_one(float dpi)
    {
        // The insets of 20 and 40 are needed: without one at the top or bottom there would be no
        // callback and no scale to read.
        var area = Calculate(new SafeAreaScreen(new Rect(0, 20, 400, 740), dpi, 400, 800));
        Assert.Equal(1f, area!.Value.Scale);
    }

    [Fact]
    public void No_callback_does_nothing()
    {
        UISafeArea.Calculate(null);
    }
}
