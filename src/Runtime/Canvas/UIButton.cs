using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// A clickable canvas control: tints its target graphic (by default the <see cref="UIImage"/> on its object)
/// by state and raises <see cref="OnClick"/> when pressed and released over it while interactable.
/// </summary>
public sealed class UIButton : Component, ICanvasPointerHandler
{
    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    public UIGraphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on the main thread, in the Input phase, for a completed click.</summary>
    public event Action? OnClick;

    public UIButtonState State =>
        !Interactable ? UIButtonState.Disabled
        : _pressed && _hovered ? UIButtonState.Pressed
        : _hovered ? UIButtonState.Highlighted
        : UIButtonState.Normal;

    protected override void Awake() => TargetGraphic ??= SceneObject.GetComponent<UIImage>();

    protected override void LateUpdate() => ApplyTint();

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        if (TargetGraphic != null) TargetGraphic.Tint = NormalColor;
    }

    /// <summary>Clicks the button from code (keyboard shortcuts, tests), when interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    void ICanvasPointerHandler.OnPointerEnter() => _hovered = true;

    void ICanvasPointerHandler.OnPointerExit() => _hovered = false;

    void ICanvasPointerHandler.OnPointerDown()
    {
        if (Interactable) _pressed = true;
    }

    void ICanvasPointerHandler.OnPointerUp() => _pressed = false;

    void ICanvasPointerHandler.OnPointerClick() => Click();

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = State switch
        {
            UIButtonState.Disabled => DisabledColor,
            UIButtonState.Pressed => PressedColor,
            UIButtonState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}
