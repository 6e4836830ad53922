using System.Numerics;
using Runtime.Core;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// Routes the pointer to canvas controls once per frame, in the Input phase after the devices are read:
/// the top-most raycast-target graphic under the pointer is hit, and the control on it (or its parents) hears
/// enter/exit, down/up and click (left button). Screen-space canvases come first; under them the nearest of
/// the world-space canvases and of the colliders seen by a <see cref="PhysicsRaycaster"/> camera is hit, so
/// the same handlers work on panels and objects in the 3D scene. A press first lets the UI event system drop a
/// selection that the pressed target does not hold. Main thread only.
/// </summary>
public static class CanvasEventSystem
{
    private static ICanvasPointerHandler? _hovered;
    private static ICanvasPointerHandler? _pressed;

    /// <summary>The top-most graphic under the pointer this frame, if any (on a screen- or world-space canvas).</summary>
    public static UIGraphic? HoveredGraphic { get; private set; }

    /// <summary>The 3D object hit through a <see cref="PhysicsRaycaster"/> this frame, if any.</summary>
    public static SceneObject? HoveredObject { get; private set; }

    /// <summary>The pointer is over a canvas element that takes hits (3D input may want to ignore it then).</summary>
    public static bool IsPointerOverCanvas => HoveredGraphic != null;

    /// <summary>The pointer is over a hit target of a canvas drawn above the UI documents (they leave it alone then).</summary>
    public static bool IsPointerOverCanvasAboveDocuments { get; private set; }

    /// <summary>Graphics under a screen point (pixels, origin bottom-left), top-most first.</summary>
    public static List<UIGraphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UIGraphic>();
        var order = CanvasDrawOrder.Collect();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var (g, canvas) = order[i];
            if (!canvas.IsWorldSpace && g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.Contains(screenPoint)) hits.Add(g);
        }
        return hits;
    }

    /// <summary>The top-most raycast target of the screen-space canvases under a screen point, or none.</summary>
    public static UIGraphic? TopMost(Vector2 screenPoint) => TopMostWithCanvas(screenPoint).Graphic;

    private static (UIGraphic? Graphic, Canvas? Canvas) TopMostWithCanvas(Vector2 screenPoint)
    {
        var order = CanvasDrawOrder.Collect();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var (g, canvas) = order[i];
            if (!canvas.IsWorldSpace && g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.Contains(screenPoint)) return (g, canvas);
        }
        return (null, null);
    }

    /// <summary>
    /// The top-most raycast target of the world-space canvases under a screen point, nearest canvas first, with
    /// its distance from the camera; none when no world-space canvas element is under the point.
    /// </summary>
    public static UIGraphic? TopMostInWorld(Vector2 screenPoint, out float distance)
    {
        distance = float.PositiveInfinity;
        UIGraphic? best = null;
        if (!AnyWorldCanvas()) return null;
        var order = CanvasDrawOrder.Collect();
        foreach (var canvas in Canvas.InDrawOrder())
        {
            if (!canvas.IsWorldSpace || !canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            var camera = canvas.EventCamera ?? PointerCamera(Camera.AllCameras, screenPoint);
            if (camera == null || !canvas.TryRaycast(camera.ScreenPointToRay(screenPoint), out var point, out var d) || d >= distance) continue;
            for (var i = order.Count - 1; i >= 0; i--)
            {
                var (g, owner) = order[i];
                if (!ReferenceEquals(owner, canvas) || !g.RaycastTarget || !g.IsActiveAndEnabled || !g.RectTransform.ScaledRect.Contains(point)) continue;
                best = g;
                distance = d;
                break;
            }
        }
        return best;
    }

    /// <summary>The nearest collider hit through the raycaster camera under a screen point, or none.</summary>
    public static RaycastHit? PhysicsHit(Vector2 screenPoint)
    {
        PhysicsRaycaster? chosen = null;
        var bestDepth = float.NegativeInfinity;
        foreach (var r in PhysicsRaycaster.All)
        {
            if (!r.IsAlive || !r.IsActiveAndEnabled || r.EventCamera is not { } c) continue;
            if (!c.IsAlive || !c.IsActiveAndEnabled || c.TargetTexture != null || !c.ContainsScreenPoint(screenPoint) || c.Depth <= bestDepth) continue;
            chosen = r;
            bestDepth = c.Depth;
        }
        if (chosen?.EventCamera is not { } camera) return null;
        return Physics.Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, float.PositiveInfinity, chosen.EventMask) ? hit : null;
    }

    private static bool AnyWorldCanvas()
    {
        var all = Canvas.AllCanvases;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsWorldSpace) return true;
        return false;
    }

    private static Camera? PointerCamera(IEnumerable<Camera> cameras, Vector2 screenPoint) =>
        Camera.FindUnderPoint(cameras, screenPoint) ?? Camera.Main;

    /// <summary>Processes this frame's pointer (the platform calls it in the Input phase). Every handler on the
    /// object of the first handler found (a button and its hover scale, say) hears the same events.</summary>
    public static void Process()
    {
        var point = Input.Input.PointerPosition;
        HoveredObject = null;
        var (top, topCanvas) = TopMostWithCanvas(point);
        HoveredGraphic = top;
        IsPointerOverCanvasAboveDocuments = topCanvas?.AboveDocuments == true;
        if (HoveredGraphic == null)
        {
            var inWorld = TopMostInWorld(point, out var canvasDistance);
            if (PhysicsHit(point) is { } hit && hit.Distance < canvasDistance) HoveredObject = hit.SceneObject;
            else HoveredGraphic = inWorld;
        }
        var handler = (HoveredGraphic?.SceneObject ?? HoveredObject)?.GetComponentInParent<ICanvasPointerHandler>();
        if (_hovered != null && !IsLive(_hovered)) _hovered = null;
        if (_pressed != null && !IsLive(_pressed)) _pressed = null;
        if (!ReferenceEquals(handler, _hovered))
        {
            Each(_hovered, h => h.OnPointerExit());
            _hovered = handler;
            Each(_hovered, h => h.OnPointerEnter());
        }
        if (Input.Input.GetButtonDown(PointerButton.Left))
        {
            // The press may close what the selection shows (a tooltip) before the handlers hear it.
            if (UIEventSystem.Current is { } events)
                events.DeselectIfSelectionChanged(HoveredGraphic?.SceneObject ?? HoveredObject, new PointerEventData(events) { Position = point });
            _pressed = _hovered;
            Each(_pressed, h => h.OnPointerDown());
        }
        if (Input.Input.GetButtonUp(PointerButton.Left))
        {
            var released = _pressed;
            _pressed = null;
            Each(released, h => h.OnPointerUp());
            if (released != null && ReferenceEquals(released, _hovered)) Each(released, h => h.OnPointerClick());
        }
    }

    private static void Each(ICanvasPointerHandler? first, Action<ICanvasPointerHandler> call)
    {
        if (first == null) return;
        if (first is not Component { IsAlive: true } owner)
        {
            call(first);
            return;
        }
        foreach (var h in owner.SceneObject.GetComponents<ICanvasPointerHandler>())
            if (h is not Component c || c.IsActiveAndEnabled) call(h);
    }

    /// <summary>Forgets hover and press (between tests and scene loads).</summary>
    public static void Reset()
    {
        _hovered = null;
        _pressed = null;
        HoveredGraphic = null;
        HoveredObject = null;
        IsPointerOverCanvasAboveDocuments = false;
    }

    private static bool IsLive(ICanvasPointerHandler handler) => handler is not Component c || (c.IsAlive && c.IsActiveAndEnabled);
}
