using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;

namespace Runtime.Canvas;

/// <summary>
/// Layout of a canvas element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot offset from the anchors' reference
/// point) and a size delta (added to the anchors' span). Canvas units, y up. The parent is the nearest parent
/// object with a RectTransform; the canvas object's own rectangle is the whole canvas. The object's local scale
/// (x, y) scales the element and everything under it about its pivot after layout: children are laid out in the
/// unscaled rectangle, and drawing and hit tests use the scaled one.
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

    /// <summary>The laid-out rectangle in canvas units (origin at the canvas's bottom-left; scales not applied).</summary>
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

    /// <summary>The rectangle as shown, in canvas units: <see cref="Rect"/> with this element's and its parents'
    /// local scales applied about their pivots (a scale of 0 leaves an empty rectangle at the pivot).</summary>
    public Rect ScaledRect
    {
        get
        {
            var (k, t) = ScaleMap();
            var r = Rect;
            var a = r.Position * k + t;
            var b = new Vector2(r.XMax, r.YMax) * k + t;
            // A negative scale mirrors the element; its rectangle stays the same box.
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The laid-out rectangle in screen pixels (origin bottom-left); on a world-space canvas, in its picture's pixels.</summary>
    public Rect ScreenRect => ToPixels(Rect);

    /// <summary>The scaled rectangle (<see cref="ScaledRect"/>) in screen pixels, as it is shown and hit.</summary>
    public Rect ScaledScreenRect => ToPixels(ScaledRect);

    /// <summary>The laid-out rectangle in GUI pixels (origin top-left); drawing scales it to <see cref="ScaledGuiRect"/>.</summary>
    public Rect GuiRect => Screen.ToGui(ScreenRect);

    /// <summary>The scaled rectangle in GUI pixels (origin top-left), where the element appears.</summary>
    public Rect ScaledGuiRect => Screen.ToGui(ScaledScreenRect);

    private Rect ToPixels(Rect r)
    {
        var s = Canvas?.ScaleFactor ?? 1f;
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>The map from the laid-out frame to canvas units, canvas = laid-out × Scale + Offset, composed of
    /// this element's and its parents' local scales about their pivots (the canvas object's own is not one).</summary>
    private (Vector2 Scale, Vector2 Offset) ScaleMap()
    {
        if (SceneObject.GetComponent<Canvas>() != null) return (Vector2.One, Vector2.Zero);
        FindParent(out var parent, out _);
        var (k, t) = parent?.ScaleMap() ?? (Vector2.One, Vector2.Zero);
        var own = Transform.LocalScale;
        var s = new Vector2(own.X, own.Y);
        if (s == Vector2.One) return (k, t);
        var r = Rect;
        var pivot = r.Position + r.Size * Pivot;
        return (k * s, (pivot - pivot * s) * k + t);
    }


    /// <summary>
    /// The screen point (pixels, origin bottom-left) lies inside the rectangle; on a world-space canvas, as seen
    /// through the canvas's event camera (or the camera under the point).
    /// </summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Canvas is not { IsWorldSpace: true } canvas) return ScaledScreenRect.Contains(screenPoint);
        var camera = canvas.EventCamera ?? Rendering.Camera.FindUnderPoint(Rendering.Camera.AllCameras, screenPoint) ?? Rendering.Camera.Main;
        return camera != null && canvas.TryRaycast(camera.ScreenPointToRay(screenPoint), out var point, out _) && ScaledRect.Contains(point);
    }

    private Rect ParentRect()
    {
        FindParent(out var parent, out var canvas);
        return parent?.Rect ?? canvas?.CanvasRect ?? new Rect(0f, 0f, Screen.Width, Screen.Height);
    }

    /// <summary>The nearest parent with a RectTransform, or else the nearest canvas object above, or neither.</summary>
    private void FindParent(out RectTransform? parent, out Canvas? canvas)
    {
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            parent = o.GetComponent<RectTransform>();
            canvas = o.GetComponent<Canvas>();
            if (parent != null || canvas != null) return;
        }
        parent = null;
        canvas = null;
    }
}
