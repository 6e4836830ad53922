using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>Shows one of two images by the toggle's value; the sprite state only stores the two (pressed = on, disabled = off).</summary>
internal sealed class ToggleSpriteSwitcher : Component
{
    public UIImage? _image;
    public SpriteState _spriteState = new();
    private UIToggle? _toggle;

    protected override void Start()
    {
        _toggle = GetComponent<UIToggle>();
        if (_toggle is { } toggle) Subscribe<Action<bool>>(ChangeSprites, h => toggle.OnValueChanged += h, h => toggle.OnValueChanged -= h);
    }

    public void ChangeSprites(bool value)
    {
        if (_image != null) _image.Texture = value ? _spriteState.PressedSprite : _spriteState.DisabledSprite;
    }
}
