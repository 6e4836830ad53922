using Runtime.Logging;

namespace Runtime.Canvas;

/// <summary>Draws every canvas after the cameras (installed into the renderer by the platform host).</summary>
public static class CanvasRenderer
{
    public static void DrawAll()
    {
        foreach (var (graphic, canvas) in CanvasDrawOrder.Collect().ToArray())
        {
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
}
