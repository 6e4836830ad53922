using System.Numerics;
using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.Accounts.Scenes;

/// <summary>A menu destination whose screen comes with a later part of the app: its title, an honest note and the bar.</summary>
internal static class MenuPlaceholderScene
{
    public static void Build(Scene scene, string title, string note)
    {
        SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", title, new Vector2(0.5f, 0.58f), new Vector2(360, 50), 30, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Note", note, new Vector2(0.5f, 0.5f), new Vector2(320, 60), 15, "#8C96AD");
        AppMenuBar.Add(scene, canvas);
    }
}
