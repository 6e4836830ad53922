using System.Numerics;
using Runtime.Scenes;
using Runtime.Tasks;

namespace Client.Session.Scenes;

/// <summary>The register and home scenes until the accounts subsystem builds them: a title and a way on.</summary>
internal static class PlaceholderScene
{
    public static void Build(Scene scene, string title, SceneReference? next)
    {
        SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", title, new Vector2(0.5f, 0.6f), new Vector2(360, 60), 32, "#F5E6B8", bold: true);
        if (next != null)
            SessionUi.Button(canvas, "Next", "Play", new Vector2(0.5f, 0.4f), new Vector2(160, 48),
                () => SceneLoader.Instance?.LoadScene(next).Forget("[PlaceholderScene] LoadScene"));
    }
}
