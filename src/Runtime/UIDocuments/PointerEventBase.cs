using System.Numerics;
using Runtime.Input;

namespace Runtime.UIDocuments;

/// <summary>Base of the pointer events: the pointer in panel units (top-left origin) and the button concerned.</summary>
public abstract class PointerEventBase : UIEvent
{
    public Vector2 Position { get; init; }
    public PointerButton Button { get; init; }

    /// <summary>Which pointer: 0 is the mouse, fingers count from 1.</summary>
    public int PointerId { get; init; }

    /// <summary>The position relative to the current target's top-left corner (transforms ignored).</summary>
    public Vector2 LocalPosition => CurrentTarget is { } t ? Position - t.WorldBound.Position : Position;
}
