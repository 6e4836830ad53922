namespace Client.Backend.Records;

/// <summary>Kind of one action of a playback log.</summary>
public enum PlayBlockLogAction
{
    DiscardHand = 0,
    RerollShop = 1,
    BuyZibbet = 2,
    SellZibbet = 3,
    ReorderZibbets = 4,
    PlayLayout = 5,
}
