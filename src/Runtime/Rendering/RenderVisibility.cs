using System.Numerics;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.RichText;

namespace Runtime.Rendering;

/// <summary>
/// Decides once per drawn frame which renderers are seen, and tells their objects when that changes.
/// <list type="bullet">
/// <item>A <see cref="MeshRenderer"/> is visible when it is shown (<see cref="MeshRenderer.Visible"/>, a mesh with
/// vertices and a material) and its mesh bounds lie at least partly inside the view frustum of an enabled camera
/// whose culling mask holds its layer and whose viewport is at least a pixel.</item>
/// <item>A world-space <see cref="RichTextLabel"/> is visible when its layout box passes the same camera test on
/// its <see cref="RichTextLabel.Layer"/>. Under a screen-space canvas, when its rectangle has an area and overlaps
/// the window; under a world-space canvas, when its rectangle overlaps the canvas area and that part of the panel
/// passes the camera test. A label with neither is never drawn, so it is not visible.</item>
/// </list>
/// On a change every enabled component of the renderer's object gets <c>OnBecameVisible</c> or
/// <c>OnBecameInvisible</c>, in component order, after the frame has been drawn. Renderers start visible; a disabled
/// renderer is not decided and keeps its last state until the first drawn frame after it is enabled again.
/// Headless nothing is drawn and the pass does not run, so everything stays visible (tests run it with
/// <see cref="Update"/>).
/// </summary>
public static class RenderVisibility
{
    private static readonly List<Component> Changed = [];
    private static readonly List<(Matrix4x4 ViewProjection, int CullingMask)> Views = [];

    /// <summary>Decides the visibility of every enabled renderer of the current loop and sends the callbacks of the changes.</summary>
    public static void Update()
    {
        Changed.Clear();
        Views.Clear();
        foreach (var camera in Camera.AllCameras)
        {
            if (!camera.IsAlive || !camera.IsActiveAndEnabled) continue;
            var rect = camera.PixelRect;
            if (rect.Width < 1f || rect.Height < 1f) continue;
            Views.Add((camera.ViewMatrix * camera.ProjectionMatrix, camera.CullingMask));
        }
        foreach (var r in MeshRenderer.AllRenderers)
        {
            if (!r.IsAlive || !r.IsActiveAndEnabled) continue;
            var seen = r.Visible && r.Mesh is { Vertices.Length: > 0 } mesh && r.Material != null
                && SeenByAnyCamera(r.Transform.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax, r.Layer);
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Changed.Add(r);
        }
        foreach (var label in RichTextLabel.AllLabels)
        {
            if (!label.IsAlive || !label.IsActiveAndEnabled) continue;
            var seen = IsSeen(label);
            if (seen == label.IsVisible) continue;
            label.IsVisible = seen;
            Changed.Add(label);
        }
        var changed = Changed.ToArray();
        Changed.Clear();
        Views.Clear();
        foreach (var renderer in changed) Notify(renderer, renderer is MeshRenderer m ? m.IsVisible : ((RichTextLabel)renderer).IsVisible);
    }

    private static bool IsSeen(RichTextLabel label)
    {
        if (label.WorldSpace)
        {
            var unit = 1f / Math.Max(1e-3f, label.PixelsPerUnit);
            var min = new Vector3(-label.WorldPivot * label.WorldBoxSize * unit, 0f);
            var max = min + new Vector3(label.WorldBoxSize * unit, 0f);
            return SeenByAnyCamera(label.Transform.LocalToWorld, min, max, label.Layer);
        }
        if (label.SceneObject.GetComponent<Canvas.RectTransform>() is not { } rt || rt.Canvas is not { } canvas
            || !canvas.IsAlive || !canvas.IsActiveAndEnabled)
            return false;
        var r = rt.ScaledRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        if (!canvas.IsWorldSpace)
        {
            var s = rt.ScaledScreenRect;
            return s.XMax > 0f && s.YMax > 0f && s.X < Screen.Width && s.Y < Screen.Height;
        }
        // The panel is centred on the canvas object; canvas units have their origin at its bottom-left.
        var area = canvas.CanvasRect;
        float x0 = Math.Max(r.X, area.X), y0 = Math.Max(r.Y, area.Y), x1 = Math.Min(r.XMax, area.XMax), y1 = Math.Min(r.YMax, area.YMax);
        if (x1 <= x0 || y1 <= y0) return false;
        var half = canvas.WorldSize / 2f;
        var layer = canvas.Surface?.Renderer.Layer ?? 0;
        return SeenByAnyCamera(canvas.Transform.LocalToWorld, new Vector3(x0 - half.X, y0 - half.Y, 0f), new Vector3(x1 - half.X, y1 - half.Y, 0f), layer);
    }

    private static bool SeenByAnyCamera(Matrix4x4 localToWorld, Vector3 min, Vector3 max, int layer)
    {
        foreach (var (viewProjection, mask) in Views)
            if ((mask & (1 << layer)) != 0 && InFrustum(localToWorld * viewProjection, min, max)) return true;
        return false;
    }

    // Conservative box test in clip space: out only when all eight corners lie beyond one and the same clip plane.
    private static bool InFrustum(Matrix4x4 toClip, Vector3 min, Vector3 max)
    {
        var common = 0b111111;
        for (var i = 0; i < 8 && common != 0; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), toClip);
            var code = 0;
            if (c.X < -c.W) code |= 1;
            if (c.X > c.W) code |= 2;
            if (c.Y < -c.W) code |= 4;
            if (c.Y > c.W) code |= 8;
            if (c.Z < -c.W) code |= 16;
            if (c.Z > c.W) code |= 32;
            common &= code;
        }
        return common == 0;
    }

    private static void Notify(Component renderer, bool visible)
    {
        if (!renderer.IsAlive) return;
        foreach (var component in renderer.SceneObject.Components.ToArray())
        {
            if (!component.IsAlive || !component.IsActiveAndEnabled) continue;
            try
            {
                if (visible) component.InvokeOnBecameVisible();
                else component.InvokeOnBecameInvisible();
            }
            catch (Exception e)
            {
                Log.Exception($"[RenderVisibility] {(visible ? "OnBecameVisible" : "OnBecameInvisible")} of {component} failed:", e);
            }
        }
    }
}
