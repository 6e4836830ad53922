using System.Numerics;
using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.DevTools.Window;

/// <summary>
/// Developer scene of the desktop window tools: the window loses its system frame, so the game's title bar and
/// resize zones frame it, and a read-out follows the window's size, place, mode, aspect lock and topmost flag.
/// Its commands switch the aspect lock and the always-on-top setting.
/// </summary>
public static class DevToolsScene
{
    public const string SceneName = "dev-tools";

    public static void Build(Scene scene)
    {
        WindowChromeRemover.Init();
        SessionUi.Camera(scene, "#10141F");
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Heading", "Window tools", new Vector2(0.5f, 0.88f), new Vector2(360, 40), 26, "#F5E6B8", bold: true);
        var readout = SessionUi.Label(canvas, "Readout", "", new Vector2(0.5f, 0.62f), new Vector2(360, 250), 16, "#C9CFDC");
        SessionUi.Label(canvas, "Hint", "Drag the title bar to move the window, double-press it to maximise or restore; drag an edge or a corner to resize. F9: commands.",
            new Vector2(0.5f, 0.3f), new Vector2(340, 90), 14, "#8C96AD");
        scene.CreateObject("Window tools lab").AddComponent<DevToolsSceneController>(c => c.Readout = readout);
    }
}
