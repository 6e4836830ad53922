using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shop;

namespace Client.GamePanels.Attacks;

/// <summary>The shop panel's buy button as the buying lock of an attack reaches it.</summary>
internal sealed class ShopBuyLock(ShopPanelUI shop) : IShopBuyLock
{
    public void ChangeBuyButtonState(bool canBuy) => shop.ChangeBuyButtonState(canBuy);
}
