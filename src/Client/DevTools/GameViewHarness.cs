using Client.Backend.Config;
using Client.DevTools.Autoplay;
using Client.DevTools.StateLines;
using Client.TableView;
using Runtime.Diagnostics;

namespace Client.DevTools;

/// <summary>
/// The developer's parts of a built game view: the autoplayer and the menu's continue under autoplay, or with a shots folder the state lines and pictures of
/// the table, the block cycle, spectating, the panels and the attacks; then the developer overlays and keys.
/// </summary>
internal static class GameViewHarness
{
    public static void Attach(GameViewBuild build)
    {
        var game = build.View;
        var context = build.Context;
        var launch = LaunchEnvironment.Current;
        var shots = launch.TableShotsFolder;
        MenuAutoplay.AttachIfAsked(build.Menu);
        // A run that takes the table's pictures plays with the pointer itself; the autoplayer then stays out.
        if (shots == null)
        {
            build.Table.Logic.AddComponent<TableAutoPlayer>(p =>
            {
                p.SessionContext = context;
                p.Hand = game.PlayingHandController;
                p.Shop = game.ShopController;
            });
            if (DeveloperOptions.Autoplay) build.Table.Logic.AddComponent<GpuObjectsStateLines>(l => l.SessionContext = context);
        }
        else
        {
            build.Table.Logic.AddComponent<BlockCycleStateLines>(c =>
            {
                c.ShotsFolder = shots;
                c.SessionContext = context;
            });
            build.Table.Logic.AddComponent<TableStateLines>(t =>
            {
                t.ShotsFolder = shots;
                t.MainCamera = build.Table.Camera;
                t.SessionContext = context;
                t.Hand = game.PlayingHandController;
                t.Shop = game.ShopController;
                t.HandRow = build.Table.HandRow;
                t.ShopRow = build.Table.ShopRow;
                t.OwnRow = build.Table.OwnRow;
                t.Scoring = game.PlayingHandController?.layoutAnimationController;
            });
            game.ObserveOrchestrator?.SceneObject.AddComponent<SpectatingStateLines>(l =>
            {
                l.ShotsFolder = shots;
                l.Observe = game.ObserveOrchestrator;
            });
            if (game.Panels is { } panels)
                build.Canvas.AddComponent<PanelStateLines>(s =>
                {
                    s.ShotsFolder = shots;
                    s.SessionContext = context;
                    s.Shop = panels.Shop;
                    s.RunInfo = panels.RunInfo;
                    s.Deck = panels.Deck;
                });
        }
        if (game.MultiplayerEventsVisual is { } attacks)
            AttackShots.AttachIfAsked(attacks.SceneObject, build.ReceivedAttacks);
        if (!DeveloperCommands.DeveloperMode) return;
        DeveloperGameParts.Add(build.Scene, context);
        DeveloperKeys.Add(build.Scene, context);
    }
}
