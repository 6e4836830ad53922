using Client.Accounts.Menu;
using Client.Session.Scenes;
using Client.Sound.Buttons;
using Runtime.Core;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Client.Presentation.Localization;

namespace Client.Accounts.Scenes;

/// <summary>The app scenes' shared bottom bar and its four destinations.</summary>
internal static class AppMenuBar
{
    public const string Boosts = "Boosts";
    public const string Zibbets = "Zibbets";
    public const string Wallet = "Wallet";

    /// <summary>The "mine" destination is the home scene, where a game starts.</summary>
    public static string Mine => AppScenes.Home;

    /// <summary>Adds the bar to <paramref name="scene"/>; a failed navigation is shown over <paramref name="canvas"/>.</summary>
    public static AppMenuController Add(Scene scene, SceneObject canvas)
    {
        var errors = ErrorRetryPanel.Create(canvas);
        var bar = scene.CreateObject("AppMenu");
        var document = bar.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = 20;
            d.Document = MarkupDocument.FromFile(Path.Combine(AppPaths.ResourcesFolder, "ui", "app-menu.xml"));
        });
        bar.AddComponent<LocalizedDocument>();
        ButtonSounds.AddToButtons(bar, document.RootVisualElement);
        return bar.AddComponent<AppMenuController>(m =>
        {
            m.ui = document;
            m.boostsReference = new SceneReference(Boosts);
            m.mineReference = new SceneReference(Mine);
            m.zibbetsReference = new SceneReference(Zibbets);
            m.walletReference = new SceneReference(Wallet);
            m.ErrorPanel = errors;
        });
    }
}
