using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Rendering;

namespace Client.GamePanels.PanelKit;

/// <summary>
/// The sound components of the panels' buttons. A panel button's click has a sound of its own (the panel's answer, or
/// the panel it opens), so the buttons hear only the hover; those that lock while they make no sense answer a press on
/// them with the not-enough-money sound.
/// </summary>
internal static class PanelButtonSounds
{
    /// <summary>The hover sound while the button takes clicks.</summary>
    public static void Hover(params UIButton?[] buttons)
    {
        foreach (var button in buttons) button?.SceneObject.AddComponent<ButtonHoverSounds>(s => s.button = button);
    }

    /// <summary>The hover sound, and the not-enough-money sound for a click while the button is locked.</summary>
    public static void HoverOrRefusedClick(params UIButton?[] buttons)
    {
        Hover(buttons);
        foreach (var button in buttons) button?.SceneObject.AddComponent<DisabledButtonSounds>(s => s.button = button);
    }

    /// <summary>The hover sound, and the not-enough-money sound as soon as the pointer presses the locked button.</summary>
    public static void HoverOrRefusedPress(UIButton button)
    {
        Hover(button);
        button.SceneObject.AddComponent<ButtonNoMoneySFX>(s => s._button = button);
    }

    /// <summary>A shop button's hover sound, only while its face shows <paramref name="activeSprite"/>.</summary>
    public static void ShopHover(UIButton button, Texture activeSprite) =>
        button.SceneObject.AddComponent<ShopButtonHoverSounds>(s =>
        {
            s.button = button;
            s.activeSprite = activeSprite;
        });
}
