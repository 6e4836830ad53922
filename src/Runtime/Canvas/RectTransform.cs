using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;

namespace Runtime.Canvas;

/// <summary>
/// Layout of a canvas element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot offset from the anchors' reference
/// point) and a size delta (added to the anchors' span). Canvas units, y up. The parent is the nearest parent
/// object with a RectTransform; the canvas object's own rectangle is the whole canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>The canvas this element belongs to (nearest in the parents), or none.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>The rectangle in canvas units (origin at the canvas's bottom-left).</summary>
    public Rect Rect
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.CanvasRect;
            var parentRect = ParentRect();
            return RectLayout.Compute(parentRect, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left); on a world-space canvas, in its picture's pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var s = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The rectangle in GUI pixels (origin top-left), as it is drawn.</summary>
    public Rect GuiRect => Screen.ToGui(ScreenRect);

    /// <summary>
    /// The screen point (pixels, origin bottom-left) lies inside the rectangle; on a world-space canvas, as seen
    /// through the canvas's event camera (or the camera under the point).
    /// </summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Canvas is not { IsWorldSpace: true } canvas) return ScreenRect.Contains(screenPoint);
        var camera = canvas.EventCamera ?? Rendering.Camera.FindUnderPoint(Rendering.Camera.AllCameras, screenPoint) ?? Rendering.Camera.Main;
        return camera != null && canvas.TryRaycast(camera.ScreenPointToRay(screenPoint), out var point, out _) && Rect.Contains(point);
    }

    private Rect ParentRect()
    {
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) return rt.Rect;
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null) return canvas.CanvasRect;
        }
        return new Rect(0f, 0f, Screen.Width, Screen.Height);
    }
}
