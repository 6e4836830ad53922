using Runtime.Core;

namespace Client.Presentation.Layout;

/// <summary>
/// Base of the 3D child layouts: computes target local poses for the children and eases them there whenever
/// the child count changes or a caller asks for a new arrangement. The layout owns its children's local poses.
/// </summary>
public abstract class Layout3D : Component
{
    public enum Alignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public enum DistributionDirection
    {
        LTR = 0,
        RTL = 1,
    }

    public bool stretchToFit;
    public Alignment alignment = Alignment.Center;
    public DistributionDirection distributionDirection = DistributionDirection.LTR;

    /// <summary>Records the children's present poses, computes new targets and restarts the ease.</summary>
    public abstract void RecalculateChildrenPosition();

    /// <summary>
    /// Interpolation factor of a move: a duration of zero or less snaps to the target (never NaN).
    /// </summary>
    protected static float MoveFactor(float elapsed, float duration) =>
        duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
}
