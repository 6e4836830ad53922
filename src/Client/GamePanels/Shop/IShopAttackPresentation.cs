using Client.GamePanels.Multiplayer;

namespace Client.GamePanels.Shop;

/// <summary>
/// What the shop panel needs of the view's attack presentation besides <c>ZibbetApplied</c>: its state changes
/// (selling waits while an opponent's attack is shown) and the news that a zibbet was sold (which may end a buy
/// lock). The attack presentation implements it; it locks and frees buying through
/// <see cref="ShopPanelUI.ChangeBuyButtonState"/>.
/// </summary>
public interface IShopAttackPresentation
{
    event Action<MultiplayerEventState>? OnCurrentStateChanged;

    void ZibbetSold();
}
