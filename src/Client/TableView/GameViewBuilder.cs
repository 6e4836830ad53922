using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Stage;
using Client.CardTable.Art;
using Client.CardTable.Cards;
using Client.CardTable.Data;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.CardTable.Shop;
using Client.CardTable.Table;
using Client.CardTable.Templates;
using Client.CardTable.Visuals;
using Client.GamePanels;
using Client.GamePanels.Attacks;
using Client.GamePanels.Coins;
using Client.GamePanels.Desks;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Intake;
using Client.GamePanels.Menu;
using Client.GamePanels.OwnAttack;
using Client.GamePanels.Shake;
using Client.Presentation.Pointer3D;
using Client.Presentation.Widgets;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Sound.Controller;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.TableView;

/// <summary>
/// Builds the game view's table layer, in this order: the block stack (before the view's context); then, once the
/// context exists, the card table (felt, deck, rows, hand, scoring, shop), the panels and the gameplay bar, the
/// in-game menu, sound, the camera shake, the attack presentation with its received and own attacks, and last what
/// the composition root attaches. Every part is set on the view's <see cref="GameView"/> as it is made, so the parts
/// built later reach the earlier ones through its typed fields.
/// </summary>
internal sealed class GameViewBuilder : IGameViewBuilder
{
    /// <summary>Joins extra parts to a built view (the developer tools); the composition root sets it from the options.</summary>
    public Action<GameViewBuild>? Attach { get; init; }

    /// <summary>Shows the music's coordination flags over the game scene (a developer's readout).</summary>
    public bool MusicFlags { get; init; }

    public IBlocksController BuildBlockStack(GameViewRequest request)
    {
        var game = request.View.AddComponent<GameView>();
        var stack = BlockStackStage.Build(request.Scene, request.View, request.Canvas);
        game.BlocksController = stack.BlocksController;
        game.ScrollController = stack.ScrollController;
        game.FadePlanes = stack.FadePlanes;
        game.ReplayController = stack.ReplayController;
        game.ObserveOrchestrator = stack.ObserveOrchestrator;
        return stack.BlocksController;
    }

    public IPlayingHandController BuildView(GameViewRequest request, BlockSessionContext context, GameSessionController controller, ErrorRetryPanel errors)
    {
        var game = request.View.GetComponent<GameView>()
            ?? throw new InvalidOperationException("[GameViewBuilder] the view has no block stack: build it first");
        game.Bind(context);
        BlockStackStage.Bind(new BlockStackParts(game.BlocksController!, game.ScrollController!, game.FadePlanes!, game.ReplayController!,
            game.ObserveOrchestrator!), context);
        var table = BuildTable(request, game, context);
        var menu = GameMenu.Build(request.Canvas, context, controller, errors);
        GameSceneSound.Build(request.Scene, context);
        game.CameraShake = CameraShakeRig.Build(request.Scene, context);
        var attacks = AttackStage.Build(request.Scene, game, context, request.Canvas);
        var received = ReceivedAttackStage.Attach(game.MultiplayerEventsVisual!, context, request.Canvas, request.View, game);
        var own = OwnAttackScene.Add(game.MultiplayerEventsVisual!);
        if (MusicFlags) GameSceneSound.AddFlagsOverlay(request.Scene);
        Attach?.Invoke(new GameViewBuild(request.Scene, request.Canvas, game, context, table, menu, attacks, received, own));
        // The table's build is the heaviest of a session, and it comes long after the scene's load.
        GameLoop.Current.HeapSettling.Request();
        return game.PlayingHandController!;
    }

    /// <summary>The card table: felt and deck, the shop row on its sliding panel, the own zibbet row, the layout row, the
    /// hand row, the trash and the scratch row, with the hand, the scoring animation, the shop, the panels and the bar.</summary>
    internal static TableParts BuildTable(GameViewRequest request, GameView game, BlockSessionContext context)
    {
        var camera = request.Camera.GetComponent<Camera>()!;
        request.Camera.Transform.Position = new Vector3(0f, 0f, GameTable.CameraDistance);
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
        felt.Transform.Position = new Vector3(0f, 0f, GameTable.StackPosition.Z - 1.6f);
        felt.AddComponent<MeshRenderer>(r =>
        {
            // One cell per unit: the felt is lit at its vertices, which is all its slow light needs.
            r.Mesh = MeshPrimitives.Quad(24f, 14f, columns: 24, rows: 14);
            r.Material = new Material { Name = "Felt", MainTexture = TableFelt.Create(), Multisampled = false };
            r.Material.SetFloat("_Specular", 0.05f);
            r.Material.EnableKeyword("VERTEX_LIT");
        });
        var deck = TableDeck.Build(request.View, GameTable.DeckPosition);
        BlockStackStage.Place(request.Scene, GameTable.StackPosition);

        var system = new SceneObject("Card Table", request.View);
        system.AddComponent<UIEventSystem>();
        system.AddComponent<UI3DPointer>(p => p.RegisterCamera(camera));
        system.AddComponent<CardsInfoStorage>();
        system.AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
        CardTemplates.PrepareAssets();

        var panelObject = new SceneObject("Shop Panel", request.View);
        panelObject.Transform.Position = GameTable.ShopClosed;
        var panel = panelObject.AddComponent<SlidingPanel>(p =>
        {
            p._closedPos = GameTable.ShopClosed;
            p._openedPos = GameTable.ShopOpened;
        });
        var shopRow = TableRows.Row(panelObject, "Shop Row", Vector3.Zero, 0.85f, lights: true, drag: false, halfWidth: 1.6f);
        shopRow._isShopCardsController = true;
        shopRow._allowCardsSwap = false;
        shopRow._tooltipsOffset = new Vector3(0f, -GameTable.ShopTooltipDrop(camera, request.Canvas.GetComponent<Canvas>()?.ScaleFactor ?? 1f), TableRows.TooltipLift);
        var ownRow = TableRows.Row(request.View, "Zibbet Row", new Vector3(0f, 1.6f, 0f), 0.8f, lights: true, halfWidth: 1.75f);
        var layoutRow = TableRows.Row(request.View, "Layout Row", GameTable.LayoutPosition, 0.8f, drag: false, halfWidth: 1.75f);
        // The row's layout centres on the row's own x: the row stands at the origin of a holder placed at the hand.
        var handPlace = new SceneObject("Hand Place", request.View);
        handPlace.Transform.LocalPosition = GameTable.HandPosition;
        var handRow = TableRows.Row(handPlace, "Hand Row", Vector3.Zero, GameTable.HandSpacing, halfWidth: GameTable.HandHalfWidth);
        handRow._stableDrawOrder = true;
        handRow._tooltipsOffset = new Vector3(0f, GameTable.HandTooltipLift(camera, request.Canvas.GetComponent<Canvas>()?.ScaleFactor ?? 1f), TableRows.TooltipLift);
        var trashRow = TableRows.Row(request.View, "Trash Row", new Vector3(4.5f, -2.7f, 0f), 0.2f, drag: false);
        var scratchRow = TableRows.Row(request.View, "Scratch Row", GameTable.LayoutPosition + new Vector3(0f, 0f, 0.4f), 0.8f, drag: false, halfWidth: 1.75f);
        var spawn = new SceneObject("Deck Spawn", request.View);
        spawn.Transform.Position = GameTable.DeckPosition + new Vector3(0f, 0f, 0.2f);
        var destroyPoint = new SceneObject("Destroy Point", request.View);
        destroyPoint.Transform.Position = new Vector3(-GameTable.DeckPosition.X, GameTable.DeckPosition.Y, 0.2f);
        destroyPoint.Transform.LocalScale = new Vector3(0.4f);
        var refillEnd = new SceneObject("Refill End", request.View);
        refillEnd.Transform.Position = GameTable.DeckPosition + new Vector3(0f, 1.15f, 0.3f);

        var block = new PlayingBlock(null, ownRow);
        game.PlayerBlock = block;
        context.PlayerInfoStorage?.SetPlayerBlock(block);

        var tableObject = new SceneObject("Table Logic", request.View);
        // The combination strip lies on the felt between the played layout and the hand: over the layout its plate hid
        // the scored cards and the labels rising from them covered its numbers.
        var comboDisplay = GamePanelsBuilder.CreateComboDisplay(request.Canvas, context, camera, GameTable.ComboStripHeight);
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
            h._fadePlanes = game.FadePlanes;
        });
        game.PlayingHandController = hand;
        var shop = tableObject.AddComponent<ShopController>(s =>
        {
            s._panel = panel;
            s._sessionContext = context;
            s._zibbetsHolder = panelObject.Transform;
            s._shopZibbetsController = shopRow;
        });
        game.ShopController = shop;
        HandFailureNotice.Create(request.Canvas, context);
        // The shop button follows the hand desk: usable and lit only while the desk is open.
        var desks = game.ScrollController != null ? DeskBuilder.HandDesk(request.View, context, deck) : null;
        var bar = GameplayBar.Build(request.Canvas, context, hand, desks?._deskPanel);
        bar._coinsParticlesManage = BalanceCoins.Build(request.View, camera);
        // A reward step's coins fly from its zibbet or cards into the balance readout of the bar.
        var rewardTarget = new SceneObject("Reward Coins Target", request.View);
        rewardTarget.AddComponent<ReadoutCoinsTarget>(t =>
        {
            t._camera = camera;
            t._readout = bar.balanceText?.SceneObject.GetComponent<RectTransform>();
        });
        scoring._coinsSpawner = CoinParticles.Emitter(request.View, [rewardTarget.Transform], seed: 7);
        var panels = GamePanelsBuilder.CreatePanels(request.Canvas, context, shop);
        game.Panels = panels;
        panels.RunInfo._buttonVisual = bar.openSessionInfoButton?.GetComponent<ButtonVisual>();
        // One switch moves between the gameplay bar and the spectator bar (watching another game and back).
        game.SlidingPanelSwitcher = request.View.AddComponent<SlidingPanelSwitcher>(s =>
            s._slidingPanels = [bar.GetComponent<SlidingPanel>()!, panels.Spectator.GetComponent<SlidingPanel>()!]);
        return new TableParts(tableObject, camera, ownRow, handRow, shopRow);
    }
}
