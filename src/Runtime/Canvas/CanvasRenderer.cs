using Runtime.Geometry;
using Runtime.Logging;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// Draws the canvases: world-space ones into their off-screen pictures before the cameras (which then show them
/// in the scene), screen-space ones after the cameras (both installed into the renderer by the platform host).
/// </summary>
public static class CanvasRenderer
{
    public static void DrawAll()
    {
        foreach (var (graphic, canvas) in CanvasDrawOrder.Collect().ToArray())
        {
            if (canvas.IsWorldSpace) continue;
            try
            {
                var rect = graphic.RectTransform.GuiRect;
                if (rect.Width <= 0f || rect.Height <= 0f) continue;
                graphic.Draw(rect, canvas.ScaleFactor);
            }
            catch (Exception e)
            {
                Log.Exception($"[CanvasRenderer] Drawing '{graphic.Name}' failed:", e);
            }
        }
    }

    /// <summary>Redraws every live world-space canvas into its picture (inside the frame, before the cameras).</summary>
    public static void DrawWorldCanvases()
    {
        var order = CanvasDrawOrder.Collect().ToArray();
        foreach (var canvas in Canvas.InDrawOrder().ToArray())
        {
            if (!canvas.IsWorldSpace || !canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            var scale = canvas.ScaleFactor;
            var width = Math.Max(1, (int)MathF.Ceiling(canvas.WorldSize.X * scale));
            var height = Math.Max(1, (int)MathF.Ceiling(canvas.WorldSize.Y * scale));
            var surface = canvas.Surface;
            if (surface == null || surface.Width != width || surface.Height != height)
            {
                surface?.Dispose();
                surface = canvas.Surface = new WorldCanvasSurface(canvas, width, height);
            }
            surface.Renderer.Visible = true;
            surface.Target.Begin();
            try
            {
                surface.Target.Clear(Color.Clear);
                foreach (var (graphic, owner) in order)
                {
                    if (!ReferenceEquals(owner, canvas)) continue;
                    try
                    {
                        // Canvas units (y up) to the picture's pixels (y down).
                        var r = graphic.RectTransform.Rect;
                        var rect = new Rect(r.X * scale, (canvas.WorldSize.Y - r.YMax) * scale, r.Width * scale, r.Height * scale);
                        if (rect.Width <= 0f || rect.Height <= 0f) continue;
                        graphic.Draw(rect, scale);
                    }
                    catch (Exception e)
                    {
                        Log.Exception($"[CanvasRenderer] Drawing '{graphic.Name}' failed:", e);
                    }
                }
            }
            finally
            {
                surface.Target.End();
            }
        }
    }
}
