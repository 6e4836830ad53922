using Client.Session.Connectivity;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Journal;
using Client.Session.StandIns;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// The game scene: the own game view (its context, block cycle, journal and player information) with stand-ins
/// for the block stack, the hand, the attacks and the in-game menu until those subsystems exist.
/// </summary>
internal static class GameScene
{
    public static void Build(Scene scene)
    {
        var camera = SessionUi.Camera(scene, "#0E2A22");
        var canvas = SessionUi.Canvas(scene);
        canvas.AddComponent<GameSessionInfoHolder>();

        var view = scene.CreateObject("OwnView");
        var blocks = GameSceneParts.BlockStack?.Invoke(scene, view, canvas) ?? view.AddComponent<StandInBlocksController>();
        var hand = view.AddComponent<StandInHand>();
        var attacks = view.AddComponent<StandInAttacks>();
        var context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.BlocksController = blocks;
            c.PlayingHandController = hand;
            c.MultiplayerEventsVisual = attacks;
            c.MPEventsHelper = attacks;
            c.Camera = camera.GetComponent<Runtime.Rendering.Camera>();
        });
        attacks.SessionContext = context;
        GameSceneParts.BindBlockStack?.Invoke(view, context);
        context.PlayerInfoStorage = view.AddComponent<PlayerInfoStorage>(p => p.SessionContext = context);
        var controller = view.AddComponent<GameSessionController>(g => g.SessionContext = context);
        view.AddComponent<LocalGameStateController>(j => j.SessionContext = context);
        var player = view.AddComponent<StandInAutoPlayer>(p =>
        {
            p.SessionContext = context;
            p.Hand = hand;
        });

        StandInTableView.Create(canvas, context, hand, player);
        var errors = ErrorRetryPanel.Create(canvas);
        StandInMenu.Create(canvas, context, controller, errors);
        errors.SceneObject.SetAsLastSibling();
        canvas.AddComponent<SoundsEventsGUI>(g => g.showAnimationGUI = false); // the player's screen shows no cue list
        InternetCheckerComponent.AddTo(scene);
        GameSceneParts.Additions?.Invoke(scene, context);
    }
}
