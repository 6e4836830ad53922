namespace Client.Session.Game;

/// <summary>The answer of a shop action.</summary>
internal sealed class ShopActionResult(bool success, string message, ShopActionResults result) : ActionResult(success, message)
{
    public ShopActionResults Result { get; } = result;
}
