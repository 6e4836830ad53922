using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// An on/off canvas control: a click while interactable flips <see cref="IsOn"/> and raises
/// <see cref="OnValueChanged"/>. It carries a sprite state for components that swap its looks.
/// </summary>
public sealed class UIToggle : Component, ICanvasPointerHandler
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;
    public SpriteState SpriteState { get; set; } = new();

    /// <summary>Raised on the main thread with the new value, only when it changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (initial scene state).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    void ICanvasPointerHandler.OnPointerEnter() { }
    void ICanvasPointerHandler.OnPointerExit() { }
    void ICanvasPointerHandler.OnPointerDown() { }
    void ICanvasPointerHandler.OnPointerUp() { }

    void ICanvasPointerHandler.OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }
}
