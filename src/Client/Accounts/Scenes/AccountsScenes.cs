using System.Runtime.CompilerServices;
using Client.Session.Scenes;

namespace Client.Accounts.Scenes;

/// <summary>Gives the session core the accounts' scenes: the bootstrap with the version gate and sign-in, the home
/// scene, and the menu bar's destinations.</summary>
internal static class AccountsScenes
{
#pragma warning disable CA2255 // the app's own module: the scene table must be complete before any scene is built
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        AppScenes.Overrides[AppScenes.Bootstrap] = BootstrapScene.Build;
        AppScenes.Overrides[AppScenes.Home] = HomeScene.Build;
        AppScenes.Extra.Add((AppMenuBar.Boosts, s => MenuPlaceholderScene.Build(s, "Boosts", "Boosts open with the shop update.")));
        AppScenes.Extra.Add((AppMenuBar.Zibbets, s => MenuPlaceholderScene.Build(s, "Zibbets", "The zibbet feed opens with the content update.")));
        AppScenes.Extra.Add((AppMenuBar.Wallet, s => MenuPlaceholderScene.Build(s, "Wallet", "The wallet opens with the wallet update.")));
    }
}
