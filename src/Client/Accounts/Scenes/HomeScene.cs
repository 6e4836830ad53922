using System.Numerics;
using Client.Presentation.Localization;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.Tasks;

namespace Client.Accounts.Scenes;

/// <summary>The home scene: the way into the game, the settings and the app menu bar.</summary>
internal static class HomeScene
{
    /// <summary>Joins the developer's parts to the home screen (its canvas and Play button); the composition root sets it.</summary>
    public static Action<SceneObject, UIButton>? DeveloperParts { get; set; }

    public static void Build(Scene scene)
    {
        SessionUi.Camera(scene);
        scene.CreateObject("Localization").AddComponent<LocalizationController>();
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", "ZibbetGame", new Vector2(0.5f, 0.62f), new Vector2(360, 70), 44, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Subtitle", "Play your block, climb the stack", new Vector2(0.5f, 0.555f), new Vector2(340, 30), 15, "#8C96AD");
        var play = SessionUi.Button(canvas, "Play", "Play", new Vector2(0.5f, 0.43f), new Vector2(200, 54),
            () => SceneLoader.Instance?.LoadScene(new SceneReference(AppScenes.Entry)).Forget("[HomeScene] LoadScene"));
        SceneObject? panel = null;
        AccountsUi.CentredOnWidth(AccountsUi.Button(canvas, "Settings", "Settings", 102, 453, 200, 44, "#2A3348", AccountsUi.Text, 17)).OnClick += () =>
        {
            panel?.SetActive(true);
            Log.Info("[HomeScene] Settings opened");
        };
        Leaderboards.Document.DocumentEntry.Add(canvas);
        // Built last, so it draws over the home screen.
        panel = SettingsPanelBuilder.Build(canvas, new SceneReference(AppScenes.Register));
        panel.SetActive(false);
        DeveloperParts?.Invoke(canvas, play);
        AppMenuBar.Add(scene, canvas);
    }
}
