using System.Numerics;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Document;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// The developer scene that plays both leaderboard screens through on fixed frames for their pictures: a guest with a
/// game on the embedded engine's boards scenario, the chart screen in its views and competitions, then the document
/// screen (see <see cref="LeaderboardTourController"/>).
/// </summary>
public static class LeaderboardTour
{
    public const string SceneName = "leaderboard-tour";

    public static void Build(Scene scene)
    {
        PresentationElements.Register();
        SessionUi.Camera(scene);
        var sun = scene.CreateObject("Leaderboard Light");
        sun.Transform.LookAt(new Vector3(-0.3f, -0.6f, -0.75f));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF4E2");
            l.Intensity = 0.9f;
        });
        Light.AmbientColor = new Color(0.36f, 0.38f, 0.46f);
        var canvas = SessionUi.Canvas(scene);
        var info = canvas.AddComponent<GameSessionInfoHolder>();
        var chart = ChartScreen.Add(scene);
        var document = DocumentScreen.Add(scene);
        scene.CreateObject("LeaderboardTour").AddComponent<LeaderboardTourController>(t =>
        {
            t.Session = info;
            t.Chart = chart;
            t.Document = document;
        });
    }
}
