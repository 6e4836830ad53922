/*
 * Listens to the UIToggle found in Start and passes each new value to ChangeSprites; the initial
 * look stays until the first change, because Start applies none.
 */
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Presentation.Widgets;

/// <summary>Swaps a toggle's base image and sprite set between its on and off looks when the toggle changes.</summary>
internal sealed class ToggleBaseSpriteSwitcher : Component
{
    public UIImage? _baseImage;
    public Texture? _baseSprite;
    public SpriteState _baseSpriteState = new();
    public Texture? _toggledSprite;
    public SpriteState _toggledSpriteState = new();
    private UIToggle? _toggle;

    protected override void Start()
    {
        _toggle = GetComponent<UIToggle>();
        if (_toggle is { } toggle) Subscribe<Action<bool>>(ChangeSprites, h => toggle.OnValueChanged += h, h => toggle.OnValueChanged -= h);
    }

    public void ChangeSprites(bool value)
    {
        // True selects the base look and false the toggled one; a missing image or toggle is
        // skipped.
        if (_baseImage != null) _baseImage.Texture = value ? _baseSprite : _toggledSprite;
        if (_toggle != null) _toggle.SpriteState = value ? _baseSpriteState : _toggledSpriteState;
    }
}
