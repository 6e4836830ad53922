namespace Client.GamePanels.PanelKit;

/// <summary>The sounds the panels answer with; each call is fire-and-forget.</summary>
public interface IPanelSounds
{
    void NotEnoughMoney();

    void BuyItem();

    void SellItem();

    void ComboTabSwitch();

    void DeckModeSwitch();
}
