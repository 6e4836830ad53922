/*
 * Checks the source and target rectangle pairs from NineSlice.Compute, first with room for the
 * full borders, then with a narrow target and a doubled scale.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Geometry;

namespace Runtime.Tests.Canvas;

public class NineSliceTests
{
    [Fact]
    public void Corners_keep_their_size_and_the_centre_stretches()
    {
        var parts = NineSlice.Compute(new Rect(0f, 0f, 200f, 100f), new Vector2(30f, 30f), new Vector4(10f, 10f, 10f, 10f), 1f);
        Assert.Equal(9, parts.Count);
        Assert.Equal((new Rect(0f, 0f, 10f, 10f), new Rect(0f, 0f, 10f, 10f)), parts[0]);
        // Index 4 is the centre: the target loses 10 on each side, so 200 x 100 becomes 180 x 80.
        Assert.Equal((new Rect(10f, 10f, 10f, 10f), new Rect(10f, 10f, 180f, 80f)), parts[4]);
        Assert.Equal((new Rect(20f, 20f, 10f, 10f), new Rect(190f, 90f, 10f, 10f)), parts[8]);
    }

    [Fact]
    public void Borders_shrink_in_proportion_when_the_target_is_too_small_and_scale_with_the_canvas()
    {
        var small = NineSlice.Compute(new Rect(0f, 0f, 10f, 100f), new Vector2(30f, 30f), new Vector4(10f, 10f, 10f, 10f), 1f);
        Assert.Equal(6, small.Count); // the centre column has no width left
        // Borders of 10 + 10 must fit a width of 10, so each is halved.
        Assert.Equal(5f, small[0].Target.Width);
        var scaled = NineSlice.Compute(new Rect(0f, 0f, 200f, 100f), new Vector2(30f, 30f), new Vector4(10f, 10f, 10f, 10f), 2f);
        Assert.Equal(20f, scaled[0].Target.Width);
    }
}
