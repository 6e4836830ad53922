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

    /// <summary>Per-state images swapped into the target <see cref="UIImage"/>; its own texture is the normal one.</summary>
    public SpriteState SpriteState { get; set; } = new();

    /// <summary>The image shown in the normal state (the target image's texture when the button woke).</summary>
    public Texture? NormalSprite { get; set; }

    /// <summary>Raised on the main thread, in the Input phase, for a completed click.</summary>
    public event Action? OnClick;

    public UIButtonState State =>
        !Interactable ? UIButtonState.Disabled
        : _pressed && _hovered ? UIButtonState.Pressed
        : _hovered ? UIButtonState.Highlighted
        : UIButtonState.Normal;

    protected override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<UIImage>();
        NormalSprite ??= (TargetGraphic as UIImage)?.Texture;
    }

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
        if (TargetGraphic is UIImage image)
        {
            var sprite = State switch
            {
                UIButtonState.Disabled => SpriteState.DisabledSprite,
                UIButtonState.Pressed => SpriteState.PressedSprite,
                UIButtonState.Highlighted => SpriteState.HighlightedSprite,
                _ => null,
            };
            var wanted = sprite ?? NormalSprite;
            if (wanted != null && !ReferenceEquals(image.Texture, wanted)) image.Texture = wanted;
        }
        TargetGraphic.Tint = State switch
        {
            UIButtonState.Disabled => DisabledColor,
            UIButtonState.Pressed => PressedColor,
            UIButtonState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}
