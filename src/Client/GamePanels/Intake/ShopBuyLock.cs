using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shop;

namespace Client.GamePanels.Intake;

/// <summary>The shop panel's buy button as the attack presentation's buy lock.</summary>
internal sealed class ShopBuyLock(ShopPanelUI panel) : IShopBuyLock
{
    public void ChangeBuyButtonState(bool canBuy) => panel.ChangeBuyButtonState(canBuy);
}
