using Client.Session.Options;
using Runtime.Core;

namespace Client.DevTools.Window;

/// <summary>
/// The window opens at its designed portrait size on every start: at quit the remembered window size and mode are
/// deleted from the preference store and the default resolution is asked for.
/// </summary>
public sealed class ResetScreenPrefsOnQuit : Component
{
    private const string UseDefault = "Screenmanager Resolution Use Default";

    public static readonly IReadOnlyList<string> Keys =
    [
        "Screenmanager Resolution Width",
        "Screenmanager Resolution Height",
        "Screenmanager Is Fullscreen mode",
        "Screenmanager Fullscreen mode",
        UseDefault,
        "Screenmanager Resolution Width_h",
        "Screenmanager Resolution Height_h",
        "Screenmanager Is Fullscreen mode_h",
        "Screenmanager Fullscreen mode_h",
        UseDefault + "_h",
    ];

    protected override void OnApplicationQuit() => ResetKeys();

    internal static void ResetKeys()
    {
        var store = Preferences.Store;
        foreach (var key in Keys) store.DeleteKey(key);
        store.SetInt(UseDefault, 1);
        store.SetInt(UseDefault + "_h", 1);
        store.Flush();
    }
}
