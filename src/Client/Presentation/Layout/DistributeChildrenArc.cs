/*
 * Computes a pose on a circle for each child and eases the children there from where they were.
 * Recalculating snapshots the current poses, arranges the targets and restarts the clock; each
 * Update then advances the clock and blends between snapshot and target by index. Update
 * recalculates by itself only when the child count changes, so after changing spacing, radius or
 * alignment, RecalculateChildrenPosition has to be called.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Presentation.Layout;

/// <summary>
/// Fans the children on a circular arc: the child at angle 0 sits at the layout's origin and the others curve
/// downward on both sides, each leaning outward along the radius.
/// </summary>
public class DistributeChildrenArc : Layout3D
{
    public float arcWidth = 10f;
    public float curvatureRadius = 5f;
    public float spacing = 1f;
    public float moveDuration = 1f;
    /// <summary>
    /// Points relative to the circle's centre, not yet moved down by the radius; DisplayedTarget
    /// does that.
    /// </summary>
    protected readonly List<Vector3> targetPositions = [];
    protected readonly List<Quaternion> targetRotations = [];
    protected readonly List<Vector3> previousPositions = [];
    protected readonly List<Quaternion> previousRotations = [];
    protected float elapsedTime;
    protected int lastChildCount;

    public IReadOnlyList<Vector3> TargetPositions => targetPositions;
    public IReadOnlyList<Quaternion> TargetRotations => targetRotations;

    /// <summary>The local position a child is eased to: its arc point moved down by the radius.</summary>
    public Vector3 DisplayedTarget(int index) => targetPositions[index] - new Vector3(0f, curvatureRadius, 0f);

    public override void RecalculateChildrenPosition()
    {
        // Snapshots the poses as they are now, even in mid-move, so a new arrangement continues
        // from there without a jump.
        previousPositions.Clear();
        previousRotations.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            previousPositions.Add(child.LocalPosition);
            previousRotations.Add(child.LocalRotation);
        }
        ArrangeChildren();
        elapsedTime = 0f;
        lastChildCount = Transform.ChildCount;
    }

    public virtual void ArrangeChildren()
    {
        var n = Transform.ChildCount;
        // Leaves the old targets in place; MoveChildren is bounded by the child count, so they
        // aren't used.
        if (n == 0) return;
        float w = arcWidth, r = curvatureRadius;
        float s;
        // Spacing is an arc length. Unstretched, it shrinks only when the children would overrun
        // the arc: at width 10, 21 children get 0.5 instead of 1. A lone child has no gap to
        // stretch.
        if (n >= 2 && stretchToFit) s = w / (n - 1);
        else s = n >= 2 ? MathF.Min(spacing, w / (n - 1)) : spacing;

        const float toDegrees = 180f / MathF.PI;
        // Arc length over radius is an angle: a is the whole arc, delta one gap and e the span
        // from first to last child.
        var a = w / r * toDegrees;
        var delta = s / r * toDegrees;
        var e = delta * (n - 1);
        var ltr = distributionDirection == DistributionDirection.LTR;
        // Three centred children with spacing 1 and radius 5 have a gap of 11.46 degrees, so left
        // to right they stand at -11.46, 0 and 11.46. Right to left starts at the other end and
        // steps backwards.
        var first = (ltr, alignment) switch
        {
            (true, Alignment.Left) => -a / 2f,
            (true, Alignment.Center) => -e / 2f,
            (true, _) => a / 2f - e,
            (false, Alignment.Left) => e - a / 2f,
            (false, Alignment.Center) => e / 2f,
            (false, _) => a / 2f,
        };
        var step = ltr ? delta : -delta;

        targetPositions.Clear();
        targetRotations.Clear();
        var forward = Transform.Forward;
        for (var i = 0; i < n; i++)
        {
            var theta = (first + step * i) / toDegrees;
            var position = new Vector3(r * MathF.Sin(theta), r * MathF.Cos(theta), 0f);
            targetPositions.Add(position);
            // The point itself serves as the up direction, which tilts the child outward along its
            // radius.
            targetRotations.Add(Transform.LookRotation(forward, position));
        }
    }

    protected override void Update()
    {
        if (Transform.ChildCount != lastChildCount) RecalculateChildrenPosition();
        MoveChildren(Time.DeltaTime);
    }

    /// <summary>Advances the ease by <paramref name="deltaTime"/> and writes every child's pose.</summary>
    public void MoveChildren(float deltaTime)
    {
        elapsedTime += deltaTime;
        var t = MoveFactor(elapsedTime, moveDuration);
        // The children and targets can differ in number when this is called directly, so only
        // indices present in both are moved.
        var count = Math.Min(Transform.ChildCount, targetPositions.Count);
        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            // A child without a snapshot starts from its present pose.
            var fromPosition = i < previousPositions.Count ? previousPositions[i] : child.LocalPosition;
            var fromRotation = i < previousRotations.Count ? previousRotations[i] : child.LocalRotation;
            child.LocalPosition = Vector3.Lerp(fromPosition, DisplayedTarget(i), t);
            child.LocalRotation = Quaternion.Slerp(fromRotation, targetRotations[i], t);
        }
    }
}
