namespace LocalEngine.World.Spectator;

/// <summary>Kinds of actions of a block's playback log, as integers on the wire.</summary>
public enum PlayBlockLogAction { DiscardHand = 0, RerollShop = 1, BuyZibbet = 2, SellZibbet = 3, ReorderZibbets = 4, PlayLayout = 5 }
