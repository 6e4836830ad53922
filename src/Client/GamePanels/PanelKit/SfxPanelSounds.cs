using Client.Sound.Effects;

namespace Client.GamePanels.PanelKit;

/// <summary>The panels' sounds on the scene's effect player; silent in a scene without one.</summary>
public sealed class SfxPanelSounds : IPanelSounds
{
    public static readonly SfxPanelSounds Shared = new();

    public void NotEnoughMoney() => SFXPlayer.Instance?.PlayNotEnoughMoneySFX();

    public void BuyItem() => SFXPlayer.Instance?.PlayBuyItemSFX();

    public void SellItem() => SFXPlayer.Instance?.PlaySellItemSFX();

    public void ComboTabSwitch() => SFXPlayer.Instance?.PlayComboTabSwitchSFX();

    public void DeckModeSwitch() => SFXPlayer.Instance?.PlayDeckModeSwitchSFX();
}
