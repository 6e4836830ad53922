/*
 * Walks a panel's element tree and issues the raylib calls that paint it, each parent before its
 * children. Two transforms travel down together: the rlgl matrix places the geometry, while a
 * Matrix3x2 gives the clip rectangles, because the scissor ignores the matrix. Both must describe
 * the same placement. The draw context and clip stack are static, so one panel must be finished
 * before the next begins.
 */
using System.Numerics;
using Runtime.Geometry;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Rlgl = Raylib_cs.Rlgl;
using RL = Raylib_cs.Raylib;

namespace Runtime.UIDocuments;

/// <summary>
/// Draws a laid-out panel in painter's order: per element its background (rounded by border-radius), background
/// image, border, custom meshes and own content, then its children; opacity multiplies down the tree, translate,
/// rotate and scale apply about the element's centre, and overflow: hidden clips the children (axis-aligned).
/// </summary>
internal static class UIRenderer
{
    /// <summary>
    /// Its Opacity is set just before an element's own box; after the children are drawn it holds a
    /// descendant's value.
    /// </summary>
    private static readonly UIDrawContext Context = new();
    /// <summary>
    /// Clips in pixels, each already cut to the one beneath, so the top alone is the active
    /// scissor.
    /// </summary>
    private static readonly Stack<Rect> Clips = new();

    public static void Draw(UIPanel panel)
    {
        if (!AppWindow.IsOpen) return;
        Clips.Clear();
        Context.PanelScale = panel.Scale;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(panel.Scale, panel.Scale, 1f);
        try
        {
            DrawElement(panel, panel.Root, 1f, Vector2.Zero, Matrix3x2.Identity);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            // An exception leaving DrawElement skips PopClip, so a leftover clip means the scissor
            // is still on.
            if (Clips.Count > 0) RL.EndScissorMode();
            Clips.Clear();
        }
    }

    /// <summary>
    /// The origin is the parent's negated scroll offset in its local frame; parentToPanel maps that
    /// frame to panel units, without the panel scale.
    /// </summary>
    private static void DrawElement(UIPanel panel, VisualElement e, float parentOpacity, Vector2 origin, Matrix3x2 parentToPanel)
    {
        var s = e.ResolvedStyle;
        if (s.Display == DisplayStyle.None || !e.HasLayout) return;
        var opacity = parentOpacity * Math.Clamp(s.Opacity, 0f, 1f);
        // The clamp keeps a child from being more opaque than its parent, so the whole subtree can
        // be skipped.
        if (opacity <= 0.001f) return;
        var layout = e.Layout;
        var pos = origin + layout.Position;
        var translate = s.Translate;
        var rotate = s.Rotate;
        var scale = s.Scale;
        var transformed = translate != Vector3.Zero || rotate != 0f || scale.X != 1f || scale.Y != 1f;
        // raylib's matrix stack is shallow (32): only transformed elements push; plain ones translate and back.
        if (transformed)
        {
            Rlgl.PushMatrix();
            // Rotation and scale turn about this point. A 100x40 box at (10, 20) pivots at (60,
            // 40); the last translate, by (-50, -20), makes its top-left the local origin.
            var pivot = pos + layout.Size / 2f + new Vector2(translate.X, translate.Y);
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            if (rotate != 0f) Rlgl.Rotatef(rotate, 0f, 0f, 1f);
            if (scale.X != 1f || scale.Y != 1f) Rlgl.Scalef(scale.X, scale.Y, 1f);
            Rlgl.Translatef(-layout.Width / 2f, -layout.Height / 2f, 0f);
        }
        else
        {
            Rlgl.Translatef(pos.X, pos.Y, 0f);
        }
        try
        {
            Context.Opacity = opacity;
            var local = new Rect(0, 0, layout.Width, layout.Height);
            // Hidden visibility skips only this element's own box; the children are still visited
            // and may be visible.
            if (s.Visibility == Visibility.Visible)
            {
                try
                {
                    DrawBox(e, s, local);
                }
                catch (Exception ex)
                {
                    Log.Exception($"[UIRenderer] Drawing {e} failed:", ex);
                }
            }
            // The clip follows every ancestor's transform too, so a box sliding by translate keeps its content.
            var toPanel = ElementTransform.LocalToParent(e, origin) * parentToPanel;
            // The clip starts after DrawBox, so it cuts the children and not the element's own
            // border. A rotated box clips to its bounding rectangle.
            var clip = s.Overflow == Overflow.Hidden;
            if (clip) PushClip(panel, ElementTransform.Bounds(toPanel, layout.Size));
            // Children draw in this element's local frame, so its transform carries over to them.
            var childOrigin = -e.ScrollOffsetForChildren;
            foreach (var child in e.HierarchyChildren) DrawElement(panel, child, opacity, childOrigin, toPanel);
            if (clip) PopClip();
        }
        finally
        {
            if (transformed) Rlgl.PopMatrix();
            else Rlgl.Translatef(-pos.X, -pos.Y, 0f);
        }
    }

    private static void DrawBox(VisualElement e, ResolvedStyle s, Rect local)
    {
        var radius = s.BorderRadius;
        if (s.BackgroundColor.A > 0f) Context.FillRect(local, s.BackgroundColor, radius);
        if (s.BackgroundImage is { } image && UIImages.Resolve(image) is { IsValid: true } texture)
            Context.Image(texture, local, s.BackgroundImageTint);
        // The widest side is used all round: widths 1, 0, 0 and 3 draw a border of 3.
        var border = Math.Max(Math.Max(s.BorderLeftWidth, s.BorderRightWidth), Math.Max(s.BorderTopWidth, s.BorderBottomWidth));
        if (border > 0f && s.BorderColor.A > 0f) Context.StrokeRect(local, border, s.BorderColor, radius);
        if (e.HasVisualContent)
        {
            var mesh = new MeshGenerationContext(e);
            e.InvokeGenerateVisualContent(mesh);
            Context.Meshes(mesh);
        }
        e.DrawContent(Context);
    }

    private static void PushClip(UIPanel panel, Rect rectUnits)
    {
        var px = new Rect(rectUnits.X * panel.Scale, rectUnits.Y * panel.Scale, rectUnits.Width * panel.Scale, rectUnits.Height * panel.Scale);
        if (Clips.Count > 0)
        {
            var outer = Clips.Peek();
            var x0 = Math.Max(outer.X, px.X);
            var y0 = Math.Max(outer.Y, px.Y);
            var x1 = Math.Min(outer.XMax, px.XMax);
            var y1 = Math.Min(outer.YMax, px.YMax);
            // The inner Max turns clips that do not overlap into an empty rectangle: outer 0 to
            // 100 with inner 120 to 200 gives width 0, not -20.
            px = Rect.MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
        // Queued geometry is clipped when the batch is submitted, so it goes out under the old
        // scissor first.
        Rlgl.DrawRenderBatchActive();
        Clips.Push(px);
        UIDrawContext.PushScissor(px);
    }

    private static void PopClip()
    {
        Rlgl.DrawRenderBatchActive();
        Clips.Pop();
        // Scissor modes do not nest in raylib, so the outer rectangle has to be set again.
        if (Clips.Count > 0) UIDrawContext.PushScissor(Clips.Peek());
        else RL.EndScissorMode();
    }
}
