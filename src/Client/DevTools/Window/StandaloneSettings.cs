using Client.Accounts.Settings;
using Client.Presentation.Device;
using Runtime.Core;

namespace Client.DevTools.Window;

/// <summary>
/// The desktop window follows the always-on-top setting: once at start and on every change of that setting.
/// A setting never written counts as off here (the settings row shows "Off" by default), not as the store's 0.
/// </summary>
public sealed class StandaloneSettings : Component
{
    public WindowToolsSimplified? _tools;

    protected override void Awake() =>
        Subscribe<Action<SettingsType>>(OnSettingChanged, h => SettingsManager.OnSettingChanged += h, h => SettingsManager.OnSettingChanged -= h);

    protected override void Start() => Apply();

    private void OnSettingChanged(SettingsType type)
    {
        if (type == SettingsType.AlwaysOnTop) Apply();
    }

    private void Apply()
    {
        if (_tools == null || !SettingsManager.IsStandalone) return;
        _tools.SetAlwaysOnTop(Session.Options.Preferences.Store.HasKey(nameof(SettingsType.AlwaysOnTop)) && SettingsManager.GetBoolValue(SettingsType.AlwaysOnTop));
    }
}
