using System.Numerics;
using Runtime.Canvas;
using Runtime.Geometry;

namespace Runtime.Tests.Canvas;

public class RectLayoutTests
{
    private static readonly Rect Parent = new(0, 0, 400, 800);

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // Centred fixed-size box.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(150, 375, 100, 50) },
        // Stretch to the parent with 10 px margins.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(10, 10, 380, 780) },
        // Top-right corner, pivot at its own top-right, moved 5 px inwards.
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(80, 40), new Rect(315, 755, 80, 40) },
        // Bar along the bottom: stretched horizontally, 60 high, pivot at its bottom.
        { Vector2.Zero, new(1, 0), new(0.5f, 0f), new(0, 20), new(0, 60), new Rect(0, 20, 400, 60) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_delta_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var rect = RectLayout.Compute(Parent, anchorMin, anchorMax, pivot, position, sizeDelta);
        Assert.Equal(expected, rect);
    }
}
