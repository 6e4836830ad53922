using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Sound.Buttons;

/// <summary>The hover sound of a shop button, only while its image shows the active sprite (the button is active and
/// clickable); a shop button in its inactive look is silent.</summary>
public sealed class ShopButtonHoverSounds : ButtonSoundComponent
{
    /// <summary>The sprite the button's image shows while the button is active and clickable.</summary>
    public Texture? activeSprite;

    public UIImage? buttonImage;

    protected override void Awake()
    {
        base.Awake();
        buttonImage ??= GetComponent<UIImage>();
        if (buttonImage == null) Log.Error($"{Prefix}{SceneObject.Name} has no image");
        if (activeSprite == null) Log.Warning("[ShopButtonHoverSounds] Active sprite not assigned! Please assign it in the inspector.");
    }

    protected override void OnEntered()
    {
        if (SFXPlayer.Instance is { } player && buttonImage != null && activeSprite != null && ReferenceEquals(buttonImage.Texture, activeSprite))
            player.PlayButtonHoverSFX();
    }
}
