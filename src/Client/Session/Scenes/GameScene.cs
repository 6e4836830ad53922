using Client.Session.Connectivity;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Journal;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// The game scene: the session core's own view (its context, block cycle, journal and player information, and the
/// error panel), with the view's table, stack, panels and sound put around it by the registered view builder.
/// </summary>
public static class GameScene
{
    /// <summary>The builder of the view's table layer; the composition root sets it before the first scene.</summary>
    internal static IGameViewBuilder? ViewBuilder { get; set; }

    internal static void Build(Scene scene)
    {
        var builder = ViewBuilder ?? throw new InvalidOperationException("[GameScene] no game view builder is registered");
        var camera = SessionUi.Camera(scene, "#0C1A14");
        var canvas = SessionUi.Canvas(scene);
        canvas.AddComponent<GameSessionInfoHolder>();

        var view = scene.CreateObject("OwnView");
        var request = new GameViewRequest(scene, view, canvas, camera);
        var blocks = builder.BuildBlockStack(request);
        var context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.BlocksController = blocks;
            c.Camera = camera.GetComponent<Runtime.Rendering.Camera>();
        });
        context.PlayerInfoStorage = view.AddComponent<PlayerInfoStorage>(p => p.SessionContext = context);
        var controller = view.AddComponent<GameSessionController>(g => g.SessionContext = context);
        view.AddComponent<LocalGameStateController>(j => j.SessionContext = context);

        var errors = ErrorRetryPanel.Create(canvas);
        canvas.AddComponent<SoundsEventsGUI>(g => g.showAnimationGUI = false); // the player's screen shows no cue list
        InternetCheckerComponent.AddTo(scene);
        var hand = builder.BuildView(request, context, controller, errors);
        context.PlayingHandController = hand;
        hand.SessionContext = context;
        errors.SceneObject.SetAsLastSibling();
    }
}
