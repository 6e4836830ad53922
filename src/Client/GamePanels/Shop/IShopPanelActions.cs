using Client.Session.Game;

namespace Client.GamePanels.Shop;

/// <summary>The view's shop as its panel drives it: the current currency and the three backend operations.</summary>
internal interface IShopPanelActions
{
    long CurrentCurrency { get; }

    Task<ShopActionResult> BuyCards(long balance);

    Task<ShopActionResult> SellCards(long balance);

    Task<ShopActionResult> RefreshShop();
}
