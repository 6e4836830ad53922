/*
 * Forwards the currency and the three operations straight to the wrapped ShopController, so
 * ShopPanelUI can work through IShopPanelActions; results and exceptions reach the caller
 * unchanged.
 */
using Client.CardTable.Shop;
using Client.Session.Game;

namespace Client.GamePanels.Shop;

/// <summary>The card table's shop controller behind the panel's actions.</summary>
internal sealed class ShopControllerActions(ShopController shop) : IShopPanelActions
{
    public long CurrentCurrency => shop.CurrentCurrency;

    public Task<ShopActionResult> BuyCards(long balance) => shop.BuyCards(balance);

    public Task<ShopActionResult> SellCards(long balance) => shop.SellCards(balance);

    public Task<ShopActionResult> RefreshShop() => shop.RefreshShop();
}
