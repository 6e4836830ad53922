/*
 * Spreads the children evenly along x and eases them from recorded positions to computed ones.
 * RecalculateChildrenPosition takes the snapshot, has Arrange fill the targets and restarts the
 * clock; Update then blends the two lists, matched by child index. A changed child count triggers
 * this by itself, but a changed setting needs a caller to ask.
 */
using System.Numerics;
using Runtime.Timing;

namespace Client.Presentation.Layout;

/// <summary>Lays the children in a straight row along local x, offset by the layout's own local x.</summary>
public sealed class HorizontalLayout3D : Layout3D
{
    public float offsetX = 5f;
    public float spacing = 1f;
    public float moveDuration = 1f;
    private readonly List<Vector3> targetPositions = [];
    private readonly List<Vector3> previousPositions = [];
    private float elapsedTime;
    private int lastChildCount;

    public IReadOnlyList<Vector3> TargetPositions => targetPositions;

    public override void RecalculateChildrenPosition()
    {
        previousPositions.Clear();
        for (var i = 0; i < Transform.ChildCount; i++) previousPositions.Add(Transform.GetChild(i).LocalPosition);
        Arrange();
        elapsedTime = 0f;
        lastChildCount = Transform.ChildCount;
    }

    private void Arrange()
    {
        var n = Transform.ChildCount;
        if (n == 0) return;
        var o = offsetX;
        var x = Transform.LocalPosition.X;
        float s;
        // The row is 2 * offsetX wide: with offsetX 5 and spacing 1, 5 children keep spacing 1,
        // while 21 would need 20 and get 10 / 20 = 0.5. A lone child must skip the division, as n
        // - 1 is 0.
        if (n > 1 && stretchToFit) s = 2f * o / (n - 1);
        else s = n > 1 && spacing * (n - 1) > 2f * o ? 2f * o / (n - 1) : spacing;
        var total = s * (n - 1);
        var ltr = distributionDirection == DistributionDirection.LTR;
        // Child 0 sits at the right end for RTL, so the step is negative: five children, spacing
        // 1, centred on 0 start at -2 (LTR) or 2 (RTL).
        var first = (ltr, alignment) switch
        {
            (true, Alignment.Left) => x - o,
            (true, Alignment.Center) => x - total / 2f,
            (true, _) => x + o - total,
            (false, Alignment.Left) => x - o + total,
            (false, Alignment.Center) => x + total / 2f,
            (false, _) => x + o,
        };
        var step = ltr ? s : -s;
        targetPositions.Clear();
        for (var i = 0; i < n; i++) targetPositions.Add(new Vector3(first + step * i, 0f, 0f));
    }

    protected override void Update()
    {
        if (Transform.ChildCount != lastChildCount) RecalculateChildrenPosition();
        elapsedTime += Time.DeltaTime;
        var t = MoveFactor(elapsedTime, moveDuration);
        var count = Math.Min(Transform.ChildCount, targetPositions.Count);
        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            var from = i < previousPositions.Count ? previousPositions[i] : child.LocalPosition;
            child.LocalPosition = Vector3.Lerp(from, targetPositions[i], t);
        }
    }
}
