namespace Client.Backend.Records;

/// <summary>Category of a zibbet.</summary>
public enum ZibbetCategory
{
    Deck = 0,
    CardMod = 1,
    DeckMod = 2,
    ComboMod = 3,
    ZibbetMod = 4,
    ProgressiveMod = 5,
}
