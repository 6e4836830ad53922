using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// The live graphics of every canvas in draw order, with their canvas. The trees are walked again only when they
/// changed (<see cref="SceneObject.StructureVersion"/>): the pointer's queries in the Input phase, the 3D pointer's in
/// Update and the drawing share one walk, and a frame that changes the trees in between is walked anew where it is
/// next asked for. Main thread only.
/// </summary>
internal static class CanvasDrawOrder
{
    private static readonly List<(UIGraphic Graphic, Canvas Canvas)> Order = [];
    private static (GameLoop Loop, int Version)? _collected;

    /// <summary>How many times the canvas trees were walked (a frame whose trees did not change walks at most once).</summary>
    internal static int Walks { get; private set; }

    public static List<(UIGraphic Graphic, Canvas Canvas)> Collect()
    {
        var loop = GameLoop.CurrentOrNull;
        // The order stands until an object tree changes: the pointer, the 3D pointer and the drawing of a frame share
        // one walk, and a still screen is not walked again at all.
        (GameLoop, int)? now = loop != null ? (loop, SceneObject.StructureVersion) : null;
        if (now != null && _collected is { } last && ReferenceEquals(last.Loop, now.Value.Item1) && last.Version == now.Value.Item2)
            return Order;
        _collected = now;
        Walks++;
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
