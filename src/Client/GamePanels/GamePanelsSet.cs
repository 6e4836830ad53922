using Client.GamePanels.Deck;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.GamePanels.Spectator;

namespace Client.GamePanels;

/// <summary>The panels of one view, for the parts that call them directly (the attack presentation locks buying, chains rows).</summary>
public sealed record GamePanelsSet(ShopPanelUI Shop, SessionInfoController RunInfo, DeckInfoController Deck, SpectatorPanelUI Spectator);
