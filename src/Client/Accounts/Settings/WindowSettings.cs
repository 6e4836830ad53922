using Runtime.Core;
using Runtime.Platform;

namespace Client.Accounts.Settings;

/// <summary>
/// The desktop window follows the always-on-top setting from start-up on and on every change. The full-screen setting
/// is stored and announced; the portrait window keeps its size.
/// </summary>
public sealed class WindowSettings : Singleton<WindowSettings>
{
    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>Sets the window's flag; the app window's unless replaced (tests).</summary>
    internal Action<bool> SetAlwaysOnTop { get; set; } = static on => AppWindow.AlwaysOnTop = on;

    protected override void Start()
    {
        Own(Subscription.Of<Action<SettingsType>>(OnSettingChanged, h => SettingsManager.OnSettingChanged += h, h => SettingsManager.OnSettingChanged -= h));
        // Stored as a switcher index, 0 = on; a setting never written is off here, since the default row shows "Off".
        Apply();
    }

    private void OnSettingChanged(SettingsType type)
    {
        if (type == SettingsType.AlwaysOnTop) Apply();
    }

    private void Apply()
    {
        if (!SettingsManager.IsStandalone) return;
        SetAlwaysOnTop(Session.Options.Preferences.Store.HasKey(nameof(SettingsType.AlwaysOnTop)) && SettingsManager.GetBoolValue(SettingsType.AlwaysOnTop));
    }
}
