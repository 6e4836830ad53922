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
    private readonly SortedDictionary<int, Vector2> _touches = [];
    private TouchPoint[] _touchList = [];
    private float _pendingWheel;
    private float _wheel;

    /// <summary>Pointer position in GUI points (top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }

    public float WheelDelta => _wheel;
    public IReadOnlyList<int> TypedCharacters => _typed;

    public IReadOnlyList<TouchPoint> Touches => _touchList;

    /// <summary>Puts finger <paramref name="id"/> (1 and up) down at, or moves it to, <paramref name="position"/>
    /// (GUI points); null lifts it. Seen from the next frame on.</summary>
    public void SetTouch(int id, Vector2? position)
    {
        if (id < 1) throw new ArgumentOutOfRangeException(nameof(id), id, "[ScriptedInputSource] finger ids start at 1; the mouse is pointer 0");
        if (position is { } p) _touches[id] = p;
        else _touches.Remove(id);
    }

    public void BeginFrame()
    {
        _wheel = _pendingWheel;
        _pendingWheel = 0f;
        _typed.Clear();
        _typed.AddRange(_pendingTyped);
        _pendingTyped.Clear();
        _touchList = _touches.Select(t => new TouchPoint(t.Key, t.Value)).ToArray();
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
