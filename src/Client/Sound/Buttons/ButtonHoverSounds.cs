namespace Client.Sound.Buttons;

/// <summary>Only the hover sound, when the pointer enters its interactable button and the scene has an effect player.</summary>
public sealed class ButtonHoverSounds : ButtonSoundComponent
{
    protected override void OnEntered() => PlayHoverWhenInteractable();
}
