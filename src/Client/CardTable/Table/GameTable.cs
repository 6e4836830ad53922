using Client.CardTable.Data;
using Client.CardTable.Art;
using System.Numerics;
using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.FadePlanes;
using Client.BlockStack.Stage;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.CardTable.Shop;
using Client.CardTable.Slots;
using Client.CardTable.Templates;
using Client.CardTable.Visuals;
using Client.GamePanels;
using Client.GamePanels.Coins;
using Client.GamePanels.Shop;
using Client.Presentation.Pointer3D;
using Client.Presentation.Tooltips;
using Client.Presentation.Widgets;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.CardTable.Table;

/// <summary>
/// The card table of the game scene: felt and deck, the shop row on its sliding panel, the own zibbet row (the
/// stand-in own block's row), the layout row, the hand row, the trash and the scratch row, with the hand, the
/// scoring animation, the shop, the game panels and the stand-in bar wired to the view.
/// </summary>
public static class GameTable
{
    public const float CameraDistance = 9f;
    public static readonly Vector3 DeckPosition = new(-1.9f, -1.7f, 0f);
    // The shop is the front-most layer of the view: over the stack and the table's rows, seen and reached first.
    public const float ShopDepth = 1.4f;
    // The block stack stands behind the table and above its hand: its blocks' fronts and fade planes stay behind
    // every row of cards, so they neither hide nor darken them and the pointer's ray meets the cards first.
    // The played layout lies in the felt between the stack and the hand, above the deck.
    public static readonly Vector3 LayoutPosition = new(0f, -0.75f, 0f);
    // The hand stands clear above the gameplay bar and right of the deck, so a raised card meets neither; its cards
    // overlap by less than a third of a card, each over its left neighbour, so every corner index shows.
    public static readonly Vector3 HandPosition = new(0.33f, -2.45f, 0f);
    public const float HandSpacing = 0.42f;
    public const float HandHalfWidth = 1.6f;
    /// <summary>The combination strip's height on the canvas (a fraction from the bottom): between the layout and the hand.</summary>
    public const float ComboStripHeight = 0.31f;
    public static readonly Vector3 StackPosition = new(0f, 1.25f, -2.2f);
    public static readonly Vector3 ShopOpened = new(0f, 3.0f, ShopDepth);
    public static readonly Vector3 ShopClosed = new(6f, 3.0f, ShopDepth);

    // A selected shop card is lifted and grown: its tooltip anchor (the card's lower edge) stands this far below the row.
    private const float SelectedShopCardLowerEdge = 0.4f;
    private const float ShopTooltipMargin = 6f;

    /// <summary>
    /// The shop row's tooltips open downwards, right where the shop panel's strip of buttons is drawn over the scene;
    /// they open below the strip instead, the tip's point just under its lower edge. In the tooltip frame's units.
    /// </summary>
    internal static float ShopTooltipDrop(Camera camera, float canvasScale)
    {
        var frame = new TooltipFrame(camera, TooltipFrame.DepthOf(camera, ShopOpened), TooltipPool.DefaultScreenHalfWidth);
        float anchor = frame.ToFrame(ShopOpened - new Vector3(0f, SelectedShopCardLowerEdge, 0f)).Y;
        float stripEdge = Screen.Height - (ShopPanelBuilder.TopOffset + ShopPanelBuilder.Size.Y + ShopTooltipMargin) * canvasScale;
        return MathF.Max(0f, anchor - frame.ScreenToFrame(new Vector2(Screen.Width / 2f, stripEdge)).Y);
    }

    /// <summary>Registers the table with the game scene.</summary>
    public static void Register() => GameSceneParts.Table = Build;

    public static IPlayingHandController Build(GameTableRequest request)
    {
        var context = request.Context;
        var camera = request.Camera.GetComponent<Camera>()!;
        request.Camera.Transform.Position = new Vector3(0f, 0f, CameraDistance);
        request.Camera.Transform.LookAt(Vector3.Zero);
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 40f;
        var sun = new SceneObject("Key Light", request.View);
        sun.Transform.LookAt(new Vector3(0.25f, -0.45f, -1f));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF4E0");
            l.Intensity = 0.55f;
        });
        Light.AmbientColor = new Color(0.62f, 0.62f, 0.66f);
        var felt = new SceneObject("Table", request.View);
        felt.Transform.Position = new Vector3(0f, 0f, StackPosition.Z - 1.6f);
        felt.AddComponent<MeshRenderer>(r =>
        {
            // One cell per unit: the felt is lit at its vertices, which is all its slow light needs.
            r.Mesh = MeshPrimitives.Quad(24f, 14f, columns: 24, rows: 14);
            r.Material = new Material { Name = "Felt", MainTexture = TableFelt.Create(), Multisampled = false };
            r.Material.SetFloat("_Specular", 0.05f);
            r.Material.EnableKeyword("VERTEX_LIT");
        });
        var deck = TableDeck.Build(request.View, DeckPosition);
        BlockStackStage.Place(request.Scene, StackPosition);

        var system = new SceneObject("Card Table", request.View);
        system.AddComponent<UIEventSystem>();
        system.AddComponent<UI3DPointer>(p => p.RegisterCamera(camera));
        system.AddComponent<CardsInfoStorage>();
        system.AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });

        var panelObject = new SceneObject("Shop Panel", request.View);
        panelObject.Transform.Position = ShopClosed;
        var panel = panelObject.AddComponent<SlidingPanel>(p =>
        {
            p._closedPos = ShopClosed;
            p._openedPos = ShopOpened;
        });
        var shopRow = TableRows.Row(panelObject, "Shop Row", Vector3.Zero, 0.85f, lights: true, drag: false, halfWidth: 1.6f);
        shopRow._isShopCardsController = true;
        shopRow._allowCardsSwap = false;
        shopRow._tooltipsOffset = new Vector3(0f, -ShopTooltipDrop(camera, request.Canvas.GetComponent<Canvas>()?.ScaleFactor ?? 1f), TableRows.TooltipLift);
        var ownRow = TableRows.Row(request.View, "Zibbet Row", new Vector3(0f, 1.6f, 0f), 0.8f, lights: true, halfWidth: 1.75f);
        var layoutRow = TableRows.Row(request.View, "Layout Row", LayoutPosition, 0.8f, drag: false, halfWidth: 1.75f);
        // The row's layout centres on the row's own x: the row stands at the origin of a holder placed at the hand.
        var handPlace = new SceneObject("Hand Place", request.View);
        handPlace.Transform.LocalPosition = HandPosition;
        var handRow = TableRows.Row(handPlace, "Hand Row", Vector3.Zero, HandSpacing, halfWidth: HandHalfWidth);
        handRow._stableDrawOrder = true;
        var trashRow = TableRows.Row(request.View, "Trash Row", new Vector3(4.5f, -2.7f, 0f), 0.2f, drag: false);
        var scratchRow = TableRows.Row(request.View, "Scratch Row", LayoutPosition + new Vector3(0f, 0f, 0.4f), 0.8f, drag: false, halfWidth: 1.75f);
        var spawn = new SceneObject("Deck Spawn", request.View);
        spawn.Transform.Position = DeckPosition + new Vector3(0f, 0f, 0.2f);
        var destroyPoint = new SceneObject("Destroy Point", request.View);
        destroyPoint.Transform.Position = new Vector3(-DeckPosition.X, DeckPosition.Y, 0.2f);
        destroyPoint.Transform.LocalScale = new Vector3(0.4f);
        var refillEnd = new SceneObject("Refill End", request.View);
        refillEnd.Transform.Position = DeckPosition + new Vector3(0f, 1.15f, 0.3f);

        var block = new PlayingBlock(null, ownRow);
        context.PlayerBlock = block;
        context.PlayerInfoStorage?.SetPlayerBlock(block);

        var tableObject = new SceneObject("Table Logic", request.View);
        var combo = tableObject.AddComponent<StandInComboDisplay>();
        // The combination strip lies on the felt between the played layout and the hand: over the layout its plate hid
        // the scored cards and the labels rising from them covered its numbers.
        var comboDisplay = GamePanelsBuilder.CreateComboDisplay(request.Canvas, context, camera, ComboStripHeight);
        var scoring = tableObject.AddComponent<LayoutAnimationController>(l =>
        {
            l._comboUIHandler = comboDisplay;
            l._sessionContext = context;
            l._zibbetsSlotsController = ownRow;
            l._layoutSlotsController = layoutRow;
            l._handSlotsController = handRow;
            l._tempCardsHolder = scratchRow;
            l._destroySpawnPos = destroyPoint.Transform;
            l.Sounds = new ScoringSoundCues();
        });
        scoring.OnShownScore += combo.ShowScore;
        scoring.OnShownScore += comboDisplay.ShowScore;
        var refill = tableObject.AddComponent<RefillAnimation>(r =>
        {
            r._blockSessionContext = context;
            r._cardSpawnPos = spawn.Transform;
            r._endPos = refillEnd.Transform;
            r._cardsCount = 8;
            r._duration = 0.45f;
            r._spawnDelay = 0.05f;
            r._offset = new Vector3(0f, 0.04f, 0.01f);
            r.card = new Card { uniqueId = "refill", rank = 0 };
        });
        var hand = request.View.AddComponent<PlayingHandController>(h =>
        {
            h._comboUIHandler = comboDisplay;
            h.SessionContext = context;
            h._handController = handRow;
            h._cardSpawnPos = spawn.Transform;
            h._currentlyPlayingHand = layoutRow;
            h._trashHand = trashRow;
            h._refillAnimation = refill;
            h.layoutAnimationController = scoring;
            h._fadePlanes = request.View.GetComponent<FadePlanes>();
        });
        var shop = tableObject.AddComponent<ShopController>(s =>
        {
            s._panel = panel;
            s._sessionContext = context;
            s._zibbetsHolder = panelObject.Transform;
            s._shopZibbetsController = shopRow;
        });
        context.ShopController = shop;
        // The block stack's own block fills its row and sends the owned order itself; without a stack the stand-in does.
        if (request.View.GetComponent<BlockStack.Scroller.SlotsScrollController>() == null)
            tableObject.AddComponent<StandInOwnBlock>(b =>
            {
                b.SessionContext = context;
                b.Shop = shop;
                b.Row = ownRow;
            });
        var standIn = StandInTablePanels.Create(request.Canvas, context, hand, shop, combo);
        // The shop button follows the hand desk: usable and lit only while the desk is open.
        var desks = request.View.GetComponent<BlockStack.Scroller.SlotsScrollController>() != null ? GamePanels.Desks.DeskBuilder.HandDesk(request.View, context, deck) : null;
        var bar = GamePanels.Gameplay.GameplayBar.Build(request.Canvas, context, hand, desks?._deskPanel);
        bar._coinsParticlesManage = GamePanels.Coins.BalanceCoins.Build(request.View, camera);
        // A reward step's coins fly from its zibbet or cards into the balance readout of the bar.
        var rewardTarget = new SceneObject("Reward Coins Target", request.View);
        rewardTarget.AddComponent<ReadoutCoinsTarget>(t =>
        {
            t._camera = camera;
            t._readout = bar.balanceText?.SceneObject.GetComponent<RectTransform>();
        });
        scoring._coinsSpawner = CoinParticles.Emitter(request.View, [rewardTarget.Transform], seed: 7);
        var shots = Environment.GetEnvironmentVariable(TableStateLines.ShotsVariable) is { Length: > 0 } folder ? folder : null;
        var panels = GamePanelsBuilder.CreatePanels(request.Canvas, context, shop, shots);
        panels.RunInfo._buttonVisual = bar.openSessionInfoButton?.GetComponent<ButtonVisual>();
        // One switch moves between the gameplay bar and the spectator bar (watching another game and back).
        context.SlidingPanelSwitcher = request.View.AddComponent<SlidingPanelSwitcher>(s =>
            s._slidingPanels = [bar.GetComponent<SlidingPanel>()!, panels.Spectator.GetComponent<SlidingPanel>()!]);
        // A scripted run plays with the pointer itself; the autoplayer then stays out.
        if (shots == null)
            tableObject.AddComponent<TableAutoPlayer>(p =>
            {
                p.SessionContext = context;
                p.Hand = hand;
                p.Shop = shop;
                p.Panels = standIn;
            });
        else
        {
            if (request.View.GetComponent<BlockStack.Scroller.SlotsScrollController>() != null)
                tableObject.AddComponent<BlockStack.Sequence.BlockCycleStateLines>(c =>
                {
                    c.ShotsFolder = shots;
                    c.SessionContext = context;
                });
            tableObject.AddComponent<TableStateLines>(t =>
            {
                t.ShotsFolder = shots;
                t.MainCamera = camera;
                t.SessionContext = context;
                t.Hand = hand;
                t.Shop = shop;
                t.HandRow = handRow;
                t.ShopRow = shopRow;
                t.OwnRow = ownRow;
                t.Scoring = scoring;
            });
        }
        return hand;
    }
}
