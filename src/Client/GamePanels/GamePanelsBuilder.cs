using Client.CardTable.Shop;
using Client.GamePanels.Combo;
using Client.GamePanels.Deck;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.GamePanels.Spectator;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels;

/// <summary>
/// Puts the game panels of one view on its canvas: the combination display, the shop panel, run information, the
/// deck overview and the spectator bar.
/// </summary>
public static class GamePanelsBuilder
{
    /// <summary>The combination display the hand and the scoring animation feed.</summary>
    public static ComboUIHandler CreateComboDisplay(SceneObject canvas, BlockSessionContext context, Camera? camera, float height = 0.415f) =>
        ComboDisplayBuilder.Create(canvas, context, camera, height);

    /// <summary>The shop panel on the view's shop, run information, the deck overview and the spectator bar.</summary>
    public static GamePanelsSet CreatePanels(SceneObject canvas, BlockSessionContext context, ShopController shop)
    {
        var shopPanel = ShopPanelBuilder.Create(canvas, context, shop);
        var runInfo = RunInfoPanelBuilder.Create(canvas, context);
        var deck = DeckPanelBuilder.Create(canvas, context);
        var spectator = SpectatorBarBuilder.Create(canvas, context);
        return new GamePanelsSet(shopPanel, runInfo, deck, spectator);
    }
}
