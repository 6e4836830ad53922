using System.Numerics;

namespace Client.Presentation.Layout;

/// <summary>
/// An arc whose children step outward and turn a little more from first to last, so a fanned hand looks held.
/// </summary>
internal sealed class DistributeChildrenArcWithProgression : DistributeChildrenArc
{
    public float radiusProgressionMultiplier = 0.1f;
    public float rotationProgressionMultiplier = 5f;
    public bool useRadiusProgression = true;
    public bool useRotationProgression = true;

    public override void ArrangeChildren()
    {
        base.ArrangeChildren();
        var n = targetPositions.Count;
        if (n < 2) return;
        for (var i = 0; i < n; i++)
        {
            var p = (float)i / (n - 1);
            if (useRadiusProgression && targetPositions[i].LengthSquared() > 0.0001f)
                targetPositions[i] += Vector3.Normalize(targetPositions[i]) * ((2f * p - 1f) * radiusProgressionMultiplier);
            if (useRotationProgression)
                targetRotations[i] *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p * rotationProgressionMultiplier * MathF.PI / 180f);
        }
    }
}
