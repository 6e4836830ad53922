using Client.GamePanels.Shop;
using Client.Session.Game;

namespace Client.DevTools;

/// <summary>The lab's shop: a fixed balance, and every operation answered at once with success.</summary>
internal sealed class PanelsLabShop : IShopPanelActions
{
    public long CurrentCurrency { get; set; } = 57;

    public Task<ShopActionResult> BuyCards(long balance) => Answer("Buy success - Cards bought");

    public Task<ShopActionResult> SellCards(long balance) => Answer("Sell success - Cards sold");

    public Task<ShopActionResult> RefreshShop() => Answer("Shop refreshed");

    private static Task<ShopActionResult> Answer(string message) => Task.FromResult(new ShopActionResult(true, message, ShopActionResults.Success));
}
