using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Runtime.Input;

/// <summary>Mouse and keyboard of the native window (raylib polls the events when a frame is presented).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly List<int> _typed = [];

    public void BeginFrame()
    {
        _typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) _typed.Add(c);
    }

    public Vector2 PointerPosition => RL.GetMousePosition();
    public bool IsButtonDown(PointerButton button) => RL.IsMouseButtonDown((Raylib_cs.MouseButton)(int)button);
    public float WheelDelta => RL.GetMouseWheelMove();
    public bool IsKeyDown(Key key) => key != Key.None && RL.IsKeyDown((Raylib_cs.KeyboardKey)(int)key);
    public IReadOnlyList<int> TypedCharacters => _typed;
}
