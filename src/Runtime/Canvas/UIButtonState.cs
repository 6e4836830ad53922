/*
 * Selects the tint and sprite a UIButton shows.
 */
namespace Runtime.Canvas;

public enum UIButtonState
{
    Normal,
    Highlighted,
    /// <summary>
    /// Held while still hovered; dragging off gives Normal.
    /// </summary>
    Pressed,
    Disabled,
}
