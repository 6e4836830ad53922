using System.Numerics;

namespace Runtime.Input;

/// <summary>
/// A named input with bindings, updated by <see cref="Input.Poll"/> while enabled. A button action is held
/// while any of its bound buttons or keys is down and raises <see cref="Performed"/> once on press and once on
/// release; a value action (pointer position, wheel) raises it when the value changes. Main thread only.
/// </summary>
public sealed class InputAction
{
    private static readonly List<InputAction> EnabledActions = [];
    private readonly List<InputBinding> _bindings = [];
    private bool _pressed;
    private bool _wasPressed;
    private Vector2 _value;

    public InputAction(string name, InputActionType type, params InputBinding[] bindings)
    {
        Name = name;
        Type = type;
        _bindings.AddRange(bindings);
    }

    public string Name { get; }
    public InputActionType Type { get; }
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    public bool Enabled { get; private set; }

    /// <summary>Fires in the Input phase: buttons on press and on release, values on change.</summary>
    public event Action<InputActionContext>? Performed;

    public void AddBinding(InputBinding binding) => _bindings.Add(binding);

    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        EnabledActions.Add(this);
        Sample(out _pressed, out _value);
        _wasPressed = _pressed;
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        EnabledActions.Remove(this);
        _pressed = _wasPressed = false;
    }

    /// <summary>Button actions: held now. Value actions: value is not zero.</summary>
    public bool IsPressed() => Type == InputActionType.Button ? _pressed : _value != Vector2.Zero;
    public bool WasPressedThisFrame() => _pressed && !_wasPressed;
    public bool WasReleasedThisFrame() => !_pressed && _wasPressed;

    /// <summary>Pointer position (screen points), wheel (x), or 1/0 for buttons. Read live for disabled actions.</summary>
    public Vector2 ReadVector2()
    {
        if (Enabled) return _value;
        Sample(out _, out var value);
        return value;
    }

    /// <summary>1 while a button action is held, else 0; the x of value actions.</summary>
    public float ReadFloat() => Type == InputActionType.Button ? (Enabled ? (_pressed ? 1f : 0f) : (ReadLivePressed() ? 1f : 0f)) : ReadVector2().X;

    /// <summary>Forgets the press edge so a held button must be released and pressed again to count.</summary>
    public void ResetState()
    {
        _wasPressed = _pressed;
        Sample(out _, out _value);
    }

    internal static void UpdateEnabled()
    {
        if (EnabledActions.Count == 0) return;
        // Copy: a listener may enable or disable actions.
        foreach (var action in EnabledActions.ToArray())
            if (action.Enabled) action.Update();
    }

    internal static void ResetAll()
    {
        foreach (var action in EnabledActions.ToArray()) action.Disable();
    }

    private void Update()
    {
        _wasPressed = _pressed;
        var previousValue = _value;
        Sample(out _pressed, out _value);
        if (Type == InputActionType.Button)
        {
            if (_pressed != _wasPressed) Performed?.Invoke(new InputActionContext(this, _pressed, _value));
        }
        else if (_value != previousValue)
        {
            Performed?.Invoke(new InputActionContext(this, _pressed, _value));
        }
    }

    private bool ReadLivePressed()
    {
        Sample(out var pressed, out _);
        return pressed;
    }

    private void Sample(out bool pressed, out Vector2 value)
    {
        pressed = false;
        value = Vector2.Zero;
        foreach (var binding in _bindings)
        {
            switch (binding.Kind)
            {
                case InputBindingKind.PointerPosition:
                    value = Input.PointerPosition;
                    break;
                case InputBindingKind.Wheel:
                    value = new Vector2(Input.WheelDelta, 0f);
                    break;
                case InputBindingKind.PointerButton:
                    pressed |= Input.GetButton(binding.Button);
                    break;
                case InputBindingKind.Key:
                    pressed |= Input.GetKey(binding.Key);
                    break;
            }
        }
        if (Type == InputActionType.Button && value == Vector2.Zero && pressed) value = Vector2.One;
    }

    public override string ToString() => $"{Name} ({string.Join(", ", _bindings)})";
}
