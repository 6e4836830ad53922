using System.Numerics;

namespace Runtime.Input;

/// <summary>What a <see cref="InputAction.Performed"/> listener is told.</summary>
public readonly record struct InputActionContext(InputAction Action, bool IsPressed, Vector2 Value)
{
    /// <summary>The button's state after the change: true on press, false on release.</summary>
    public bool ReadValueAsButton() => IsPressed;
    public Vector2 ReadVector2() => Value;
    public float ReadFloat() => Value.X;
}
