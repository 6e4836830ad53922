using System.ComponentModel;
using System.Diagnostics;
using Client.Backend.Connectivity;
using Client.Session.DeepLinks;
using Runtime.Resources;
using Client.Backend.Config;

namespace Client.Accounts.SignIn;

/// <summary>
/// The browser a sign-in opens: the system's "xdg-open" when it is on the PATH (an argument list, no shell),
/// otherwise, or when <see cref="BrowserVariable"/> asks for it, our <see cref="LoopbackBrowser"/>, which returns to the game by starting the app with the link (the
/// new instance hands it to the running one and exits).
/// </summary>
internal static class SignInBrowser
{
    /// <summary>"loopback" makes every sign-in use our browser.</summary>
    public const string BrowserVariable = LaunchEnvironment.SignInBrowserVariable;

    public static IUrlOpener Create() =>
        LaunchEnvironment.Current.LoopbackBrowser || (OperatingSystem.IsLinux() && !OnPath("xdg-open"))
            ? new LoopbackBrowser(DeepLinksInitializer.TrustedScheme, StartAppWithLink)
            : new SystemUrlOpener();

    private static bool OnPath(string program) =>
        LaunchEnvironment.Current.SearchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>
    /// Starts this app with the link and this game's data folder: the new instance finds the running one by the
    /// folder's instance socket, so without it a game on its own folder would open a second game for the link.
    /// </summary>
    public static void StartAppWithLink(string link)
    {
        var host = Environment.ProcessPath;
        if (host is null) return;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run through the dotnet host, the app's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } app)
            start.ArgumentList.Add(app);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(AppPaths.DataFolder);
        start.ArgumentList.Add(link);
        try
        {
            using var _ = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            Runtime.Logging.Log.Warning("[SignInBrowser] The app could not be started with its return link: " + e.Message);
        }
    }
}
