/*
 * Fires rays at boxes and spheres placed by hand and compares hit, distance, point and normal with
 * values worked out from the geometry. The calls are static and take the shape as plain arguments,
 * so no scene or loop is needed. Boxes get a world matrix, a centre and a size in the box's own
 * space, which is why rotation and scale are tested through the matrix.
 */
using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

public class RayIntersectionTests
{
    [Fact]
    public void Rotated_box_is_hit_on_its_turned_face_at_the_right_distance()
    {
        // A thin box turned 45° about Y: the ray along +Z meets its diagonal face.
        var world = Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f) * Matrix4x4.CreateTranslation(0, 0, 10);
        var size = new Vector3(2f, 2f, 0.1f);
        var hit = RayIntersection.RayOrientedBox(new Ray(Vector3.Zero, Vector3.UnitZ), world, Vector3.Zero, size, out var distance, out var point, out var normal);
        Assert.True(hit);
        // At x = 0 the turned face lies 0.05 / cos45° ≈ 0.071 in front of the centre, so the
        // distance is about 9.929.
        Assert.InRange(distance, 9.9f, 10f);
        Assert.Equal(0f, point.X, 3);
        Assert.True(MathF.Abs(normal.X) > 0.6f && MathF.Abs(normal.Z) > 0.6f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.8f, false)]
    public void Rotated_box_footprint_is_its_rotated_width(float offset, bool expectHit)
    {
        // Width 2 turned 60° about Y spans |x| ≤ cos60° · 1 + sin60° · 0.05 ≈ 0.543.
        var world = Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f) * Matrix4x4.CreateTranslation(0, 0, 10);
        var hit = RayIntersection.RayOrientedBox(new Ray(new Vector3(offset, 0, 0), Vector3.UnitZ), world, Vector3.Zero, new Vector3(2f, 2f, 0.1f), out _, out _, out _);
        Assert.Equal(expectHit, hit);
    }

    [Fact]
    public void Scaled_box_reports_world_distance()
    {
        var world = Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0, 0, 20);
        Assert.True(RayIntersection.RayOrientedBox(new Ray(Vector3.Zero, Vector3.UnitZ), world, Vector3.Zero, Vector3.One, out var distance, out _, out _));
        // The unit box grows to 4, so its front face is 2 before the centre: 20 - 2 = 18, measured
        // in world units.
        Assert.Equal(18f, distance, 3);
    }

    [Fact]
    public void Box_behind_the_origin_is_not_hit()
    {
        Assert.False(RayIntersection.RayOrientedBox(new Ray(Vector3.Zero, Vector3.UnitZ), Matrix4x4.CreateTranslation(0, 0, -5), Vector3.Zero, Vector3.One, out _, out _, out _));
    }

    /// <summary>
    /// The distance is 10 - sqrt(1 - offset²): an offset of 0.99 gives 10 - 0.141 = 9.859.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 9f)]
    [InlineData(0.99f, true, 9.859f)]
    [InlineData(1.01f, false, 0f)]
    public void Sphere_hits_within_its_radius(float offset, bool expectHit, float expectDistance)
    {
        var hit = RayIntersection.RaySphere(new Ray(new Vector3(offset, 0, 0), Vector3.UnitZ), new Vector3(0, 0, 10), 1f, out var distance, out _, out _);
        Assert.Equal(expectHit, hit);
        if (expectHit) Assert.Equal(expectDistance, distance, 2);
    }
}
