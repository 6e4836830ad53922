using Runtime.Core;
using Runtime.Timing;

namespace Runtime.Canvas;

/// <summary>
/// The live graphics of every canvas in draw order, with their canvas. The trees are walked once per frame phase:
/// the pointer's several queries in the Input phase share one walk, the world- and screen-space drawing in the Draw
/// phase another (Update in between may change the trees). Outside a phase every call walks anew. A graphic
/// disabled or destroyed later in the same phase stays listed; callers skip what is no longer
/// <see cref="Component.IsActiveAndEnabled"/>. Main thread only.
/// </summary>
internal static class CanvasDrawOrder
{
    private static readonly List<(UIGraphic Graphic, Canvas Canvas)> Order = [];
    private static (GameLoop Loop, int Frame, FramePhase Phase)? _collected;

    public static List<(UIGraphic Graphic, Canvas Canvas)> Collect()
    {
        var loop = GameLoop.CurrentOrNull;
        (GameLoop, int, FramePhase)? now = loop?.CurrentPhase is { } phase ? (loop, Time.FrameCount, phase) : null;
        if (now != null && _collected is { } last && ReferenceEquals(last.Loop, now.Value.Item1) && last.Frame == now.Value.Item2 && last.Phase == now.Value.Item3)
            return Order;
        _collected = now;
        Order.Clear();
        foreach (var canvas in Canvas.InDrawOrder())
        {
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            Walk(canvas.SceneObject, canvas);
        }
        return Order;
    }

    /// <summary>A world-space label under a canvas (a 3D part of a list row) is drawn by the cameras, not by the canvas.</summary>
    private static bool IsWorldMesh(UIGraphic graphic) => graphic is RichText.RichTextLabel { WorldSpace: true };

    private static void Walk(SceneObject obj, Canvas canvas)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.ComponentList)
            if (component is UIGraphic { IsActiveAndEnabled: true } g && !IsWorldMesh(g)) Order.Add((g, canvas));
        foreach (var child in obj.ChildList)
        {
            // A nested canvas draws on its own, in its own sort order.
            if (child.GetComponent<Canvas>() != null) continue;
            Walk(child, canvas);
        }
    }
}
