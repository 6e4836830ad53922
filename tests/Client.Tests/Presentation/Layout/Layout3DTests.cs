/*
 * Checks where the arc and row layouts place their children and how the children travel there. The
 * placement tests call RecalculateChildrenPosition and read the computed targets without running a
 * frame. The movement tests step the loop instead, at 0.1 s a frame, and read the children's local
 * positions. Arc targets are measured from the centre of the circle, so DisplayedTarget is what
 * compares with a child's local position.
 */
using System.Numerics;
using Client.Presentation.Layout;
using Runtime.Core;

namespace Client.Tests.Presentation.Layout;

public sealed class Layout3DTests : IDisposable
{
    private const float ToDegrees = 180f / MathF.PI;
    private readonly PresentationLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// The children exist before the component is added, so the layout finds them from its first
    /// calculation. x shifts the layout object itself, not the children.
    /// </summary>
    private static T Layout<T>(int children, Action<T>? configure = null, float x = 0f) where T : Layout3D, new()
    {
        var root = new SceneObject("Row");
        root.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        for (var i = 0; i < children; i++) _ = new SceneObject($"C{i}", root);
        return configure != null ? root.AddComponent(configure) : root.AddComponent<T>();
    }

    /// <summary>
    /// X comes before Y in Atan2, so the angle is measured from the upward axis: 0 is the top of
    /// the arc and positive angles lie to the right.
    /// </summary>
    private static float[] Angles(DistributeChildrenArc arc) =>
        arc.TargetPositions.Select(p => MathF.Atan2(p.X, p.Y) * ToDegrees).ToArray();

    [Fact]
    public void Five_children_on_the_default_arc_are_spaced_by_one_unit_of_arc_with_the_middle_at_the_origin()
    {
        var arc = Layout<DistributeChildrenArc>(5);
        arc.RecalculateChildrenPosition();
        // One unit of arc at radius 5 is 0.2 rad, or 11.459 degrees, and five children take -2 to
        // 2 such steps.
        Assert.Equal([-22.918f, -11.459f, 0f, 11.459f, 22.918f], Angles(arc).Select(a => MathF.Round(a, 3)).ToArray());
        Assert.Equal(Vector3.Zero, arc.DisplayedTarget(2));
        Assert.True(arc.DisplayedTarget(0).Y < 0f && arc.DisplayedTarget(4).Y < 0f);
    }

    [Fact]
    public void Stretched_arc_of_three_spreads_over_the_whole_width()
    {
        var arc = Layout<DistributeChildrenArc>(3, a => a.stretchToFit = true);
        arc.RecalculateChildrenPosition();
        // 57.296 degrees is 1 rad, which is 5 units of arc at radius 5, so the outer children span
        // 10 units.
        Assert.Equal([-57.296f, 0f, 57.296f], Angles(arc).Select(a => MathF.Round(a, 3)).ToArray());
    }

    [Fact]
    public void Right_to_left_places_the_same_angles_in_reverse_order()
    {
        var ltr = Layout<DistributeChildrenArc>(4, a => a.alignment = Layout3D.Alignment.Left);
        var rtl = Layout<DistributeChildrenArc>(4, a =>
        {
            a.alignment = Layout3D.Alignment.Left;
            a.distributionDirection = Layout3D.DistributionDirection.RTL;
        });
        ltr.RecalculateChildrenPosition();
        rtl.RecalculateChildrenPosition();
        var forward = Angles(ltr).Select(a => MathF.Round(a, 3)).ToArray();
        // Reversing the second list lines up child 0 of one layout with child 3 of the other.
        var backward = Angles(rtl).Select(a => MathF.Round(a, 3)).Reverse().ToArray();
        Assert.Equal(forward, backward);
        Assert.Equal(-57.296f, forward[0], 3);
    }

    [Fact]
    public void Progression_pulls_the_first_child_in_pushes_the_last_out_and_turns_the_last()
    {
        var plain = Layout<DistributeChildrenArc>(3);
        var progressed = Layout<DistributeChildrenArcWithProgression>(3);
        plain.RecalculateChildrenPosition();
        progressed.RecalculateChildrenPosition();
        Assert.Equal(plain.TargetPositions[0].Length() - 0.1f, progressed.TargetPositions[0].Length(), 4);
        Assert.Equal(plain.TargetPositions[1].Length(), progressed.TargetPositions[1].Length(), 4);
        Assert.Equal(plain.TargetPositions[2].Length() + 0.1f, progressed.TargetPositions[2].Length(), 4);
        var turn = Quaternion.Inverse(plain.TargetRotations[2]) * progressed.TargetRotations[2];
        // The angle of a rotation is twice the arc cosine of its W. Rounding can push W just past
        // 1, where Acos gives NaN, hence the clamp.
        Assert.Equal(5f, 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f)) * ToDegrees, 2);
        Assert.Equal(plain.TargetRotations[0], progressed.TargetRotations[0]);
    }

    /// <summary>
    /// Four children have three gaps. A spacing of 1 spans 3 units and is kept, while 4 would span
    /// 12, so the step shrinks to 10 / 3 = 3.3333 and the row runs from -5 to 5.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(4f, new[] { -5f, -1.6667f, 1.6667f, 5f })]
    public void Horizontal_row_centres_its_children_and_shrinks_the_step_to_fit(float spacing, float[] expected)
    {
        var row = Layout<HorizontalLayout3D>(4, h => h.spacing = spacing);
        row.RecalculateChildrenPosition();
        Assert.Equal(expected, row.TargetPositions.Select(p => MathF.Round(p.X, 4)).ToArray());
    }

    [Fact]
    public void Horizontal_row_adds_the_layout_s_own_local_x()
    {
        var row = Layout<HorizontalLayout3D>(2, x: 3f);
        row.RecalculateChildrenPosition();
        // Two children sit at -0.5 and 0.5 around the layout's own x of 3.
        Assert.Equal([2.5f, 3.5f], row.TargetPositions.Select(p => p.X).ToArray());
    }

    [Fact]
    public void Children_ease_to_their_targets_and_are_pulled_back_when_moved_by_other_code()
    {
        var row = Layout<HorizontalLayout3D>(2);
        _loop.Frames(5);
        var child = row.Transform.GetChild(0);
        Assert.Equal(-0.25f, child.LocalPosition.X, 3); // half-way: linear ease over 1 s
        _loop.Frames(6);
        Assert.Equal(-0.5f, child.LocalPosition.X, 4);
        child.LocalPosition = new Vector3(9f, 9f, 9f);
        _loop.Frames(1);
        // One frame is enough to bring back all three coordinates: a finished ease still holds the
        // children at their targets.
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), child.LocalPosition);
    }

    [Fact]
    public void A_zero_move_duration_snaps_to_the_targets()
    {
        var arc = Layout<DistributeChildrenArc>(3, a => a.moveDuration = 0f);
        _loop.Frames(1);
        var child = arc.Transform.GetChild(0).LocalPosition;
        Assert.False(float.IsNaN(child.X) || float.IsNaN(child.Y));
        Assert.Equal(arc.DisplayedTarget(0).X, child.X, 5);
        // A frame without time on top of a zero duration makes the progress 0 / 0, which is NaN
        // unless it is handled.
        _loop.Clock.FrameSeconds = 0;
        _loop.Frames(1);
        Assert.False(float.IsNaN(arc.Transform.GetChild(0).LocalPosition.X));
    }

    [Fact]
    public void Removing_a_child_mid_move_restarts_the_ease_from_where_the_children_are()
    {
        var row = Layout<HorizontalLayout3D>(3);
        _loop.Frames(5);
        // Taken before the removal, because the indices of the later children shift afterwards.
        var survivor = row.Transform.GetChild(2);
        SceneObject.Destroy(row.Transform.GetChild(0).SceneObject);
        _loop.Frames(1); // the object goes at the end of this frame
        var before = survivor.LocalPosition.X;
        _loop.Frames(1);
        // Re-targeted to 0.5 for two children, a tenth of the way from where it was.
        Assert.Equal(before + (0.5f - before) * 0.1f, survivor.LocalPosition.X, 4);
        _loop.Frames(11);
        Assert.Equal(0.5f, survivor.LocalPosition.X, 4);
    }
}
