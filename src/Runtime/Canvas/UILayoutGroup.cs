using System.Numerics;
using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// Places the active child rectangles of its object in a row (left to right) or a column (top to bottom) with
/// padding and spacing, each keeping its own size. Rebuilt every late update and on <see cref="Rebuild"/>.
/// </summary>
public sealed class UILayoutGroup : Component
{
    public bool Vertical { get; set; }
    public float Spacing { get; set; }
    /// <summary>Left, top, right, bottom insets in canvas units.</summary>
    public Vector4 Padding { get; set; }

    protected override void LateUpdate() => Rebuild();

    /// <summary>Lays the children out now (after code moved or resized them).</summary>
    public void Rebuild()
    {
        var cursor = 0f;
        foreach (var child in SceneObject.ChildList)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            // Anchored to the start corner so the cursor runs in canvas units from the padding.
            rect.AnchorMin = rect.AnchorMax = Vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
            rect.Pivot = Vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
            if (Vertical)
            {
                rect.AnchoredPosition = new Vector2((Padding.X - Padding.Z) / 2f, -(Padding.Y + cursor));
                cursor += rect.SizeDelta.Y + Spacing;
            }
            else
            {
                rect.AnchoredPosition = new Vector2(Padding.X + cursor, (Padding.W - Padding.Y) / 2f);
                cursor += rect.SizeDelta.X + Spacing;
            }
        }
    }
}
