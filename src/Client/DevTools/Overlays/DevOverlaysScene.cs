using System.Numerics;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.DevTools.Overlays;

/// <summary>
/// Developer scene of the game scene's developer overlays: the own game's address, seed and neighbours and the
/// TEST MODE badge, built as the game scene builds them, over a canned own game in test mode, so they can be read
/// without a game running. "Show players above" and "Show players below" list canned neighbours.
/// </summary>
public static class DevOverlaysScene
{
    public const string SceneName = "dev-overlays";

    public static void Build(Scene scene)
    {
        SessionUi.Camera(scene, "#10141F");
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Heading", "Developer overlays", new Vector2(0.5f, 0.66f), new Vector2(360, 40), 26, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Hint", "The game's developer overlays over a canned own game in test mode, shown in developer runs. F9 lists the commands.",
            new Vector2(0.5f, 0.52f), new Vector2(340, 90), 14, "#8C96AD");
        var session = scene.CreateObject("Own game").AddComponent<GameSessionInfoHolder>();
        var info = DeveloperGameParts.AddOverlays(scene.CreateObject("Developer"));
        scene.CreateObject("Canned own game").AddComponent<DevOverlaysSceneController>(c =>
        {
            c.Session = session;
            c.Info = info;
        });
    }
}
