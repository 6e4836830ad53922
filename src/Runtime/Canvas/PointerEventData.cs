using System.Numerics;
using Runtime.Input;

namespace Runtime.Canvas;

/// <summary>
/// One pointer event as the UI event system hands it to handlers: where the pointer is (screen points, origin
/// bottom-left), which button, where the press began and the wheel. A fresh record per event.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(UIEventSystem? eventSystem) => EventSystem = eventSystem;

    public UIEventSystem? EventSystem { get; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; } = PointerButton.Left;
    public int ClickCount { get; set; }
}
