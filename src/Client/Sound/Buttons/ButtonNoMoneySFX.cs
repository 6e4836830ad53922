using Client.Sound.Effects;

namespace Client.Sound.Buttons;

/// <summary>The not-enough-money sound when its button is pressed while not interactable, or on every press with
/// <see cref="alwaysPlay"/>.</summary>
public sealed class ButtonNoMoneySFX : ButtonSoundComponent
{
    /// <summary>If true, play SFX even when button is interactable.</summary>
    public bool alwaysPlay;

    public Runtime.Canvas.UIButton? _button
    {
        get => button;
        set => button = value;
    }

    // A missing button is no fault here: with alwaysPlay the component sounds without one.
    protected override void OnNoButton() { }

    protected override void OnPressed()
    {
        if ((alwaysPlay || (HasButton && !IsInteractable)) && SFXPlayer.Instance is { } player) player.PlayNotEnoughMoneySFX();
    }
}
