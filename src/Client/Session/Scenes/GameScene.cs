using Client.Session.Connectivity;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Journal;
using Client.Session.StandIns;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// The game scene: the own game view (its context, block cycle, journal and player information) with the card
/// table when one is registered, and stand-ins for the block stack and the in-game menu (and for the hand without a
/// table) until those subsystems exist.
/// </summary>
public static class GameScene
{

    internal static void Build(Scene scene)
    {
        var table = GameSceneParts.Table;
        var camera = SessionUi.Camera(scene, table != null ? "#0C1A14" : "#0E2A22");
        var canvas = SessionUi.Canvas(scene);
        canvas.AddComponent<GameSessionInfoHolder>();

        var view = scene.CreateObject("OwnView");
        var blocks = GameSceneParts.BlockStack?.Invoke(scene, view, canvas) ?? view.AddComponent<StandInBlocksController>();
        // The attack presentation and intake come with the scene's additions; without them a view has none.
        var context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.BlocksController = blocks;
            c.Camera = camera.GetComponent<Runtime.Rendering.Camera>();
        });
        GameSceneParts.BindBlockStack?.Invoke(view, context);
        context.PlayerInfoStorage = view.AddComponent<PlayerInfoStorage>(p => p.SessionContext = context);
        var controller = view.AddComponent<GameSessionController>(g => g.SessionContext = context);
        view.AddComponent<LocalGameStateController>(j => j.SessionContext = context);

        IPlayingHandController hand;
        if (table != null)
        {
            hand = table(new GameTableRequest(scene, view, canvas, camera, context, controller));
        }
        else
        {
            var standIn = view.AddComponent<StandInHand>();
            var player = view.AddComponent<StandInAutoPlayer>(p =>
            {
                p.SessionContext = context;
                p.Hand = standIn;
            });
            StandInTableView.Create(canvas, context, standIn, player);
            hand = standIn;
        }
        context.PlayingHandController = hand;
        hand.SessionContext = context;

        var errors = ErrorRetryPanel.Create(canvas);
        if (GameSceneParts.Menu is { } menu) menu(canvas, context, controller, errors);
        else StandInMenu.Create(canvas, context, controller, errors);
        errors.SceneObject.SetAsLastSibling();
        canvas.AddComponent<SoundsEventsGUI>(g => g.showAnimationGUI = false); // the player's screen shows no cue list
        InternetCheckerComponent.AddTo(scene);
        GameSceneParts.Additions?.Invoke(scene, context);
    }
}
