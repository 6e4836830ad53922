using Client.Content.Scenes;
using Client.Session.Scenes;
using Client.Sound.Controller;
using Runtime.Scenes;

namespace Client.Accounts.Scenes;

/// <summary>The accounts' scenes: the bootstrap with the version gate and sign-in, the register and home scenes, and the menu
/// bar's destinations (the zibbet content's among them).</summary>
internal static class AccountsScenes
{
    /// <summary>The session core's table with the accounts' bootstrap, register and home, then the menu bar's scenes; all
    /// but the bootstrap get an effect player for their buttons.</summary>
    public static SceneTable Create()
    {
        var table = AppScenes.Create(BootstrapScene.Build, AppSceneSound.With(HomeScene.Build), ContentScenes.BuildEntry, AppSceneSound.With(RegisterScene.Build));
        table.Add(AppMenuBar.Boosts, AppSceneSound.With(s => MenuPlaceholderScene.Build(s, "Boosts", "Boosts open with the shop update.")));
        table.Add(AppMenuBar.Zibbets, AppSceneSound.With(ContentScenes.BuildZibbets));
        table.Add(ContentScenes.CreationScene, s => ContentScenes.BuildCreation(s));
        table.Add(AppMenuBar.Wallet, AppSceneSound.With(s => MenuPlaceholderScene.Build(s, "Wallet", "The wallet opens with the wallet update.")));
        table.Add(AccountPanelsScene.SceneName, AccountPanelsScene.Build);
        return table;
    }
}
