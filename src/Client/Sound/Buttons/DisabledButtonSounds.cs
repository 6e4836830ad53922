using Client.Sound.Effects;

namespace Client.Sound.Buttons;

/// <summary>A click on its button while it is not interactable plays the not-enough-money group.</summary>
public sealed class DisabledButtonSounds : ButtonSoundComponent
{
    protected override void OnClicked()
    {
        if (SFXPlayer.Instance is { } player && HasButton && !IsInteractable) player.PlayNotEnoughMoneySFX();
    }
}
