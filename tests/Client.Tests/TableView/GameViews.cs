using Client.BlockStack.Sequence;
using Client.CardTable.Hand;
using Client.GamePanels.Intake;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shake;
using Client.Session.Game;
using Client.TableView;

namespace Client.Tests.TableView;

/// <summary>The typed view beside a test's hand-made context, as the view builder puts one beside the game's.</summary>
internal static class GameViews
{
    /// <summary>The context's view, made on first use with the table parts the context already holds.</summary>
    public static GameView View(this BlockSessionContext context)
    {
        if (GameView.Of(context) is { } view) return view;
        view = context.SceneObject.AddComponent<GameView>();
        view.BlocksController = context.BlocksController as BlocksController;
        view.ScrollController = view.BlocksController?.Scroller;
        view.PlayingHandController = context.PlayingHandController as PlayingHandController;
        view.MultiplayerEventsVisual = context.MultiplayerEventsVisual as MultiplayerEventsVisual;
        view.MPEventsHelper = context.MPEventsHelper as MPEventsHelper;
        view.CameraShake = context.CameraShake as CameraShake;
        view.Bind(context);
        return view;
    }
}
