using Runtime.Geometry;
using Runtime.Logging;
using Runtime.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Canvas;

/// <summary>
/// Draws the canvases: world-space ones into their off-screen pictures before the cameras (which then show them
/// in the scene), screen-space ones after the cameras (both installed into the renderer by the platform host).
/// </summary>
public static class CanvasRenderer
{
    /// <summary>The screen-space canvases under the UI documents.</summary>
    public static void DrawAll() => DrawScreenSpace(aboveDocuments: false);

    /// <summary>The screen-space canvases that draw above the UI documents (<see cref="Canvas.AboveDocuments"/>).</summary>
    public static void DrawAboveDocuments() => DrawScreenSpace(aboveDocuments: true);

    private static readonly List<(UIGraphic Graphic, Canvas Canvas)> ScreenOrder = [];
    private static readonly List<(UIGraphic Graphic, Canvas Canvas)> WorldOrder = [];

    private static void DrawScreenSpace(bool aboveDocuments)
    {
        // A copy: a graphic's drawing may build or destroy others. The buffer is kept, so no frame allocates one.
        ScreenOrder.Clear();
        ScreenOrder.AddRange(CanvasDrawOrder.Collect());
        foreach (var (graphic, canvas) in ScreenOrder)
        {
            if (canvas.IsWorldSpace || canvas.AboveDocuments != aboveDocuments) continue;
            try
            {
                var rt = graphic.RectTransform;
                Draw(graphic, rt.GuiRect, rt.ScaledGuiRect, canvas.ScaleFactor);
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
        WorldOrder.Clear();
        WorldOrder.AddRange(CanvasDrawOrder.Collect());
        var order = WorldOrder;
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
                        var rt = graphic.RectTransform;
                        Draw(graphic, ToPicture(rt.Rect), ToPicture(rt.ScaledRect), scale);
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

            // Canvas units (y up) to the picture's pixels (y down).
            Rect ToPicture(Rect r) => new(r.X * scale, (canvas.WorldSize.Y - r.YMax) * scale, r.Width * scale, r.Height * scale);
        }
    }

    /// <summary>Draws a graphic laid out at <paramref name="laidOut"/> so that it fills <paramref name="shown"/>
    /// (its local scales applied): text and images shrink and grow with the element instead of reflowing.</summary>
    private static void Draw(UIGraphic graphic, Rect laidOut, Rect shown, float scale)
    {
        if (laidOut.Width <= 0f || laidOut.Height <= 0f || shown.Width <= 0f || shown.Height <= 0f) return;
        if (shown == laidOut)
        {
            graphic.Draw(laidOut, scale);
            return;
        }
        Rlgl.PushMatrix();
        try
        {
            Rlgl.Translatef(shown.X, shown.Y, 0f);
            Rlgl.Scalef(shown.Width / laidOut.Width, shown.Height / laidOut.Height, 1f);
            Rlgl.Translatef(-laidOut.X, -laidOut.Y, 0f);
            graphic.Draw(laidOut, scale);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }
}
