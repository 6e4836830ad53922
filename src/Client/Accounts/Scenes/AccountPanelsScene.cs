using Client.Presentation.Localization;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Accounts.Scenes;

/// <summary>
/// A developer scene that shows the account-link panels one after another with made-up accounts, at fixed frames
/// (<see cref="AccountPanelsDemo"/>), so their pictures can be checked without signing in anywhere.
/// </summary>
internal static class AccountPanelsScene
{
    public const string SceneName = "account-panels";

    public static void Build(Scene scene)
    {
        SessionUi.Camera(scene);
        scene.CreateObject("Localization").AddComponent<LocalizationController>();
        var canvas = SessionUi.Canvas(scene);
        // Nobody is signed in here, so the settings under the panel would show no account: they stay closed.
        var settings = SettingsPanelBuilder.Build(canvas, new SceneReference(AppScenes.Register));
        settings.SetActive(false);
        var panel = SocialPanelBuilder.Build(canvas, settings, c =>
        {
            c.nicknameCreator!.Random = new Random(24);
            c.nicknameCreator.IsNicknameAvailable = static _ => Task.FromResult(true);
            c.chooseNicknameUI!.IsNicknameAvailable = static _ => Task.FromResult(true);
            c.deckSelectionSceneReference = null;
            canvas.AddComponent<AccountPanelsDemo>(d =>
            {
                d.Panel = c;
                d.Settings = settings;
            });
        });
        panel.SetActive(true);
    }
}
