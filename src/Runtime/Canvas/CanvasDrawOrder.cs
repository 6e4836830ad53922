using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>The live graphics of every canvas in draw order, with their canvas.</summary>
internal static class CanvasDrawOrder
{
    private static readonly List<(UIGraphic Graphic, Canvas Canvas)> Order = [];

    public static List<(UIGraphic Graphic, Canvas Canvas)> Collect()
    {
        Order.Clear();
        foreach (var canvas in Canvas.InDrawOrder())
        {
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            Walk(canvas.SceneObject, canvas);
        }
        return Order;
    }

    private static void Walk(SceneObject obj, Canvas canvas)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.Components)
            if (component is UIGraphic { IsActiveAndEnabled: true } g) Order.Add((g, canvas));
        foreach (var child in obj.Children)
        {
            // A nested canvas draws on its own, in its own sort order.
            if (child.GetComponent<Canvas>() != null) continue;
            Walk(child, canvas);
        }
    }
}
