/*
 * Assembles the lab scene: a felt backdrop on its own canvas, then the panels on a second canvas,
 * then the controller that plays them. The panels are built around one BlockSessionContext, and
 * the controller gets the same one, so the events it raises there are how it drives most of them.
 * Build only wires objects together; the timing lies in PanelsLabController.
 */
using Client.CardTable.Art;
using Client.CardTable.Data;
using Client.GamePanels.Combo;
using Client.GamePanels.Deck;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.GamePanels.Spectator;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the game screen panels over the table's felt: the shop panel, the combination display,
/// run information, the deck overview and the spectator bar, shown one after another with canned game data by
/// <see cref="PanelsLabController"/>.
/// </summary>
public static class PanelsLab
{
    public const string SceneName = "panels-lab";

    public static void Build(Scene scene)
    {
        var camera = SessionUi.Camera(scene, "#0C1A14");
        var feltCanvas = scene.CreateObject("Felt Canvas");
        feltCanvas.AddComponent<Runtime.Canvas.Canvas>(c =>
        {
            c.ReferenceResolution = SessionUi.Reference;
            // Keeps the felt behind the panels' canvas.
            c.SortOrder = -1;
        });
        var felt = new SceneObject("Felt", feltCanvas);
        felt.AddComponent<Runtime.Canvas.RectTransform>(r => r.Stretch());
        felt.AddComponent<Runtime.Canvas.UIImage>(i =>
        {
            i.Texture = TableFelt.Create();
            // The image covers the whole screen, so it must not catch pointer input.
            i.RaycastTarget = false;
        });
        scene.CreateObject("Card Looks").AddComponent<CardsInfoStorage>();
        var view = scene.CreateObject("View");
        var context = view.AddComponent<BlockSessionContext>();
        var canvas = SessionUi.Canvas(scene);
        // One instance serves both the shop panel and the controller, which reads the balance to
        // announce from it.
        var shop = new PanelsLabShop();
        var shopPanel = ShopPanelBuilder.Create(canvas, context, shop);
        var combo = ComboDisplayBuilder.Create(canvas, context, camera.GetComponent<Camera>(), 0.55f);
        // Drops Z and takes X and Y as canvas coordinates, so the controller's (90, 250, 0)
        // becomes (90, 250).
        combo.ToCanvas = p => new System.Numerics.Vector2(p.X, p.Y);
        var runInfo = RunInfoPanelBuilder.Create(canvas, context);
        runInfo.PermanentCombos = () => new() { [Backend.Records.Combination.OnePair] = 2f, [Backend.Records.Combination.Flush] = 1.5f };
        var deck = DeckPanelBuilder.Create(canvas, context);
        var bar = SpectatorBarBuilder.Create(canvas, context);
        // Comes last because its callback hands over the panels built above.
        view.AddComponent<PanelsLabController>(c =>
        {
            c.Context = context;
            c.Shop = shop;
            c.ShopPanel = shopPanel;
            c.Combo = combo;
            c.RunInfo = runInfo;
            c.Deck = deck;
            c.Bar = bar;
        });
    }
}
