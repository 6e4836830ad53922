/*
 * Checks the transform maths: conversion between local and world space through parents, refresh of
 * cached world values, and the convention that forward is minus Z. Expected vectors are worked out
 * by hand and compared with a tolerance by AssertClose. Rotations are compared by the absolute dot
 * product of their quaternions, because q and -q describe the same rotation.
 */
using System.Numerics;
using Runtime.Core;

namespace Runtime.Tests.Core;

public sealed class TransformTests : LoopTest
{
    [Fact]
    public void Points_go_through_the_parent_chain_and_back()
    {
        var table = new SceneObject("table");
        table.Transform.LocalPosition = new Vector3(0, 1, -5);
        table.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        table.Transform.LocalScale = new Vector3(2, 1, 1);
        var slot = new SceneObject("slot", table);
        slot.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scaled by 2 along the table's X, then turned 90° about Y (X goes to -Z), then moved.
        AssertClose(new Vector3(0, 1, -7), slot.Transform.Position);
        var local = new Vector3(0.5f, 0.25f, -1);
        // Going out to world space and back must cancel the table's scale, rotation and offset,
        // including the uneven scale that would expose steps undone in the wrong order.
        AssertClose(local, slot.Transform.InverseTransformPoint(slot.Transform.TransformPoint(local)));
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_position_of_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read fills the cache before the parent moves. Without it the position would be
        // computed for the first time afterwards, and a stale cache would go unnoticed.
        _ = child.Transform.Position;
        var version = child.Transform.Version;

        parent.Transform.Position = new Vector3(5, 0, 0);

        AssertClose(new Vector3(5, 0, 1), child.Transform.Position);
        // The child's version must change although just its parent was touched, so that code
        // comparing versions notices inherited movement.
        Assert.NotEqual(version, child.Transform.Version);
    }

    [Fact]
    public void Setting_world_rotation_and_position_under_a_rotated_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var child = new SceneObject("child", parent);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        child.Transform.Rotation = target;
        // The parent is turned by 1 radian about Z, so the world position has to be converted into
        // its space; storing (3, 4, 5) as the local position would give a rotated result.
        child.Transform.Position = new Vector3(3, 4, 5);

        // A dot product of 0.9999 corresponds to an angle of about 1.6 degrees between the two
        // rotations, which leaves room for float error.
        Assert.True(MathF.Abs(Quaternion.Dot(target, child.Transform.Rotation)) > 0.9999f);
        AssertClose(new Vector3(3, 4, 5), child.Transform.Position);
    }

    [Fact]
    public void Look_at_points_forward_minus_z_at_the_target()
    {
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0, 5, 5);

        camera.Transform.LookAt(Vector3.Zero);

        // The direction is target minus position: (0, 0, 0) - (0, 5, 5) = (0, -5, -5), about (0,
        // -0.707, -0.707) when normalised.
        AssertClose(Vector3.Normalize(new Vector3(0, -5, -5)), camera.Transform.Forward);
        // Forward alone leaves the roll open; an upward Up and a Right along X show that the
        // camera is neither upside down nor tilted.
        Assert.True(camera.Transform.Up.Y > 0);
        AssertClose(Vector3.UnitX, camera.Transform.Right);
    }

    [Fact]
    public void Identity_transform_faces_minus_z()
    {
        var obj = new SceneObject("obj");

        AssertClose(-Vector3.UnitZ, obj.Transform.Forward);
        AssertClose(Vector3.UnitY, obj.Transform.Up);
        AssertClose(Vector3.UnitX, obj.Transform.Right);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 120)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var obj = new SceneObject("obj");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);

        // Different angle triples can describe one rotation, so the angles read back are turned
        // into a quaternion and compared as a rotation, not number by number.
        var back = Transform.EulerToQuaternion(obj.Transform.LocalEulerAngles);

        Assert.True(MathF.Abs(Quaternion.Dot(back, obj.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// The tolerance is an absolute distance, which suits the small coordinates used here; exact
    /// equality would fail on rounding in the sine and cosine steps.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
