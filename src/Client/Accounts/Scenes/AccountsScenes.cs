using Client.Session.Scenes;
using Runtime.Scenes;

namespace Client.Accounts.Scenes;

/// <summary>The accounts' scenes: the bootstrap with the version gate and sign-in, the register and home scenes, and the menu
/// bar's destinations.</summary>
internal static class AccountsScenes
{
    /// <summary>The session core's table with the accounts' bootstrap, register and home, then the menu bar's scenes.</summary>
    public static SceneTable Create()
    {
        var table = AppScenes.Create(BootstrapScene.Build, HomeScene.Build, RegisterScene.Build);
        table.Add(AppMenuBar.Boosts, s => MenuPlaceholderScene.Build(s, "Boosts", "Boosts open with the shop update."));
        table.Add(AppMenuBar.Zibbets, s => MenuPlaceholderScene.Build(s, "Zibbets", "The zibbet feed opens with the content update."));
        table.Add(AppMenuBar.Wallet, s => MenuPlaceholderScene.Build(s, "Wallet", "The wallet opens with the wallet update."));
        return table;
    }
}
