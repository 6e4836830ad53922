using System.Numerics;
using Runtime.Geometry;

namespace Runtime.UIDocuments;

/// <summary>
/// The one place that turns an element's layout and its translate, rotate and scale into a transform, so that
/// drawing and clipping agree on where an element is. Local frame: the element's top-left corner at (0, 0), panel
/// units; transforms apply about the element's centre.
/// </summary>
internal static class ElementTransform
{
    /// <summary>Maps the element's local frame into its parent's child frame (whose origin is the parent's top-left
    /// minus its scroll offset, given as <paramref name="origin"/>).</summary>
    public static Matrix3x2 LocalToParent(VisualElement e, Vector2 origin)
    {
        var s = e.ResolvedStyle;
        var layout = e.Layout;
        var half = layout.Size / 2f;
        var pivot = origin + layout.Position + half + new Vector2(s.Translate.X, s.Translate.Y);
        // Row vectors: the left-most factor applies first.
        return Matrix3x2.CreateTranslation(-half)
            * Matrix3x2.CreateScale(s.Scale.X, s.Scale.Y)
            * Matrix3x2.CreateRotation(s.Rotate * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivot);
    }

    /// <summary>Maps the element's local frame into panel units, through every ancestor's transform and scroll.</summary>
    public static Matrix3x2 LocalToPanel(VisualElement e)
    {
        var m = Matrix3x2.Identity;
        for (VisualElement? x = e; x != null; x = x.Parent)
            m *= LocalToParent(x, x.Parent is { } parent ? -parent.ScrollOffsetForChildren : Vector2.Zero);
        return m;
    }

    /// <summary>The axis-aligned box around a local rectangle of <paramref name="size"/> mapped by <paramref name="m"/>.</summary>
    public static Rect Bounds(Matrix3x2 m, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(size.X, 0f), m);
        var c = Vector2.Transform(new Vector2(0f, size.Y), m);
        var d = Vector2.Transform(size, m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
