using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Menu;

/// <summary>A menu button's sounds: the general click on every click, the hover sound when the pointer comes over it while it answers.</summary>
internal sealed class MenuButtonSounds : Component
{
    private UIButton? _button;
    private bool _hovered;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        if (_button is { } button)
            Subscribe(() => SFXPlayer.Instance?.PlayButtonClickGeneralSFX(), h => button.OnClick += h, h => button.OnClick -= h);
        else Runtime.Logging.Log.Error($"[MenuButtonSounds] {SceneObject.Name} has no button");
    }

    protected override void Update()
    {
        var hovered = _button is { State: UIButtonState.Highlighted or UIButtonState.Pressed };
        if (hovered && !_hovered) SFXPlayer.Instance?.PlayButtonHoverSFX();
        _hovered = hovered;
    }
}
