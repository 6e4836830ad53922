/*
 * Exercises the camera calculations as pure functions of pixel, viewport, pose and lens, with no
 * window or scene. Rays and projected points are checked against each other and against known
 * directions. Viewport helpers and the depth order of a projection matrix are checked by exact
 * values. Screen and viewport y grow upwards throughout.
 */
using System.Numerics;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public class CameraMathTests
{
    private static readonly CameraLens Perspective = new(false, 60f, 5f, 0.3f, 100f);
    private static readonly CameraLens Ortho = new(true, 60f, 5f, 0.3f, 100f);

    [Fact]
    public void Ray_through_the_viewport_centre_follows_the_camera_forward_axis()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f);
        // The viewport starts at (100, 100) and is 200 x 100, so its centre is pixel (200, 150). A
        // calculation that ignored the viewport's offset would miss the forward axis.
        var ray = CameraMath.ScreenPointToRay(new Vector2(200, 150), new Rect(100, 100, 200, 100), new Vector3(1, 2, 3), rotation, Perspective);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_inverts_screen_to_ray(bool orthographic)
    {
        var lens = orthographic ? Ortho : Perspective;
        var rect = new Rect(0, 0, 405, 720);
        var position = new Vector3(0, 6, 4);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        var screen = new Vector2(120, 500);
        var ray = CameraMath.ScreenPointToRay(screen, rect, position, rotation, lens);
        // A pixel fixes a ray and not a depth, so any point in front along the ray has to project
        // back to the same pixel. The 7 is one such distance.
        var back = CameraMath.WorldToScreenPoint(ray.GetPoint(7f), rect, position, rotation, lens);
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void Upper_screen_points_cast_upwards_and_right_points_to_the_right()
    {
        var rect = new Rect(0, 0, 400, 400);
        var up = CameraMath.ScreenPointToRay(new Vector2(200, 390), rect, Vector3.Zero, Quaternion.Identity, Perspective);
        var right = CameraMath.ScreenPointToRay(new Vector2(390, 200), rect, Vector3.Zero, Quaternion.Identity, Perspective);
        // Pixel 390 of 400 is 0.95 of the way from centre to edge: 0.95 · tan30° ≈ 0.55, which
        // after normalising gives about 0.48.
        Assert.True(up.Direction.Y > 0.4f);
        Assert.True(right.Direction.X > 0.4f);
    }

    [Fact]
    public void Normalised_viewport_becomes_pixels_of_the_window()
    {
        var rect = CameraMath.PixelRect(new Rect(0.5f, 0f, 0.5f, 1f), 810, 720);
        Assert.Equal(new Rect(405, 0, 405, 720), rect);
    }

    [Fact]
    public void A_mirrored_depth_row_reverses_the_depth_order_and_the_standard_one_does_not()
    {
        var standard = CameraMath.Projection(Perspective, 1.5f);
        var mirrored = standard;
        // Negating both terms that produce clip z flips its sign and leaves w alone, so nearer
        // points get the larger depth.
        mirrored.M33 *= -1f;
        mirrored.M43 *= -1f;
        Assert.False(CameraMath.HasReversedDepth(standard));
        Assert.True(CameraMath.HasReversedDepth(mirrored));
    }

    /// <summary>
    /// Stacked strips run from top to bottom: with four, index 0 starts at y = 0.75 and index 3 at
    /// y = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, 0f, 0f, 0.5f, 1f)]
    [InlineData(1, 2, false, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0, 4, true, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(3, 4, true, 0f, 0f, 1f, 0.25f)]
    public void Viewport_strips_split_the_window_evenly(int index, int count, bool stacked, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), CameraMath.ViewportStrip(index, count, stacked));
}
