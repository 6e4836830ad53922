using System.Numerics;

namespace Runtime.Input;

/// <summary>
/// Where <see cref="Input"/> reads device state once per frame. Positions are GUI points (top-left origin).
/// </summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each Input phase, before the reads below.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }
    bool IsButtonDown(PointerButton button);
    /// <summary>Wheel movement since the previous frame (positive = away from the player).</summary>
    float WheelDelta { get; }
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the previous frame, in order.</summary>
    IReadOnlyList<int> TypedCharacters { get; }

    /// <summary>Fingers down this frame beside the mouse (pointer ids 1 and up); the desktop has none.</summary>
    IReadOnlyList<TouchPoint> Touches => [];
}
