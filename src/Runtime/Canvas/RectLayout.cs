using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Canvas;

/// <summary>
/// Anchor layout of a rect transform inside its parent's rectangle (screen points, y up):
/// the anchors pick a sub-rectangle of the parent by fractions, the size delta is added to it, and the
/// anchored position moves the pivot from the anchors' reference point.
/// </summary>
public static class RectLayout
{
    public static Rect Compute(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var anchorLo = parent.Position + parent.Size * anchorMin;
        var anchorHi = parent.Position + parent.Size * anchorMax;
        var size = anchorHi - anchorLo + sizeDelta;
        // The pivot's reference point between the anchors, as the pivot weights them.
        var reference = anchorLo + (anchorHi - anchorLo) * pivot;
        var pivotPoint = reference + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
