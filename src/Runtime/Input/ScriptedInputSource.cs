using System.Numerics;

namespace Runtime.Input;

/// <summary>
/// Input set by code: tests and headless runs move the pointer and hold buttons and keys frame by frame.
/// Wheel movement and typed text are consumed by the next frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<PointerButton> _buttons = [];
    private readonly HashSet<Key> _keys = [];
    private readonly List<int> _pendingTyped = [];
    private readonly List<int> _typed = [];
    private float _pendingWheel;
    private float _wheel;

    /// <summary>Pointer position in GUI points (top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }

    public float WheelDelta => _wheel;
    public IReadOnlyList<int> TypedCharacters => _typed;

    public void BeginFrame()
    {
        _wheel = _pendingWheel;
        _pendingWheel = 0f;
        _typed.Clear();
        _typed.AddRange(_pendingTyped);
        _pendingTyped.Clear();
    }

    public bool IsButtonDown(PointerButton button) => _buttons.Contains(button);
    public bool IsKeyDown(Key key) => _keys.Contains(key);

    public void SetButton(PointerButton button, bool down)
    {
        if (down) _buttons.Add(button);
        else _buttons.Remove(button);
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void Scroll(float delta) => _pendingWheel += delta;

    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            _pendingTyped.Add(cp);
        }
    }
}
