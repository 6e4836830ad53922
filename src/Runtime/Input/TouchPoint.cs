using System.Numerics;

namespace Runtime.Input;

/// <summary>A finger on the screen beside the mouse: its pointer id (1 and up; the mouse is pointer 0) and its position
/// in GUI points (top-left origin).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
