namespace Client.Session.Game;

/// <summary>Result codes of the shop's buy, sell and refresh.</summary>
internal enum ShopActionResults
{
    Success = 200,
    NotEnoughCurrency = 400,
    NotEnoughSpace = 401,
    NoCardsSelected = 402,
    UnhandledError = 500,
}
