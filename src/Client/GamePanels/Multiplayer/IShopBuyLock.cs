namespace Client.GamePanels.Multiplayer;

/// <summary>The shop panel's buy button, which a buying lock of an attack disables until a zibbet is sold.</summary>
public interface IShopBuyLock
{
    void ChangeBuyButtonState(bool canBuy);
}
