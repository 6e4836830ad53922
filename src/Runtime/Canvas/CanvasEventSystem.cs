using System.Numerics;
using Runtime.Core;
using Runtime.Input;

namespace Runtime.Canvas;

/// <summary>
/// Routes the pointer to canvas controls once per frame, in the Input phase after the devices are read:
/// the top-most raycast-target graphic under the pointer is hit, and the control on it (or its parents) hears
/// enter/exit, down/up and click (left button). Main thread only.
/// </summary>
public static class CanvasEventSystem
{
    private static ICanvasPointerHandler? _hovered;
    private static ICanvasPointerHandler? _pressed;

    /// <summary>The top-most graphic under the pointer this frame, if any.</summary>
    public static UIGraphic? HoveredGraphic { get; private set; }

    /// <summary>The pointer is over a canvas element that takes hits (3D input may want to ignore it then).</summary>
    public static bool IsPointerOverCanvas => HoveredGraphic != null;

    /// <summary>Graphics under a screen point (pixels, origin bottom-left), top-most first.</summary>
    public static List<UIGraphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UIGraphic>();
        var order = CanvasDrawOrder.Collect();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i].Graphic;
            if (g.RaycastTarget && g.RectTransform.Contains(screenPoint)) hits.Add(g);
        }
        return hits;
    }

    /// <summary>The top-most raycast target under a screen point, or none.</summary>
    public static UIGraphic? TopMost(Vector2 screenPoint)
    {
        var order = CanvasDrawOrder.Collect();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i].Graphic;
            if (g.RaycastTarget && g.RectTransform.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Processes this frame's pointer (the platform calls it in the Input phase).</summary>
    public static void Process()
    {
        HoveredGraphic = TopMost(Input.Input.PointerPosition);
        var handler = HoveredGraphic?.SceneObject.GetComponentInParent<ICanvasPointerHandler>();
        if (_hovered != null && !IsLive(_hovered)) _hovered = null;
        if (_pressed != null && !IsLive(_pressed)) _pressed = null;
        if (!ReferenceEquals(handler, _hovered))
        {
            _hovered?.OnPointerExit();
            _hovered = handler;
            _hovered?.OnPointerEnter();
        }
        if (Input.Input.GetButtonDown(PointerButton.Left))
        {
            _pressed = _hovered;
            _pressed?.OnPointerDown();
        }
        if (Input.Input.GetButtonUp(PointerButton.Left))
        {
            var released = _pressed;
            _pressed = null;
            released?.OnPointerUp();
            if (released != null && ReferenceEquals(released, _hovered)) released.OnPointerClick();
        }
    }

    /// <summary>Forgets hover and press (between tests and scene loads).</summary>
    public static void Reset()
    {
        _hovered = null;
        _pressed = null;
        HoveredGraphic = null;
    }

    private static bool IsLive(ICanvasPointerHandler handler) => handler is not Component c || (c.IsAlive && c.IsActiveAndEnabled);
}
