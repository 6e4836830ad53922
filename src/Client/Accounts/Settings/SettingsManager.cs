using Client.Accounts.Widgets;
using Client.Session.Options;
using Runtime.Core;

namespace Client.Accounts.Settings;

/// <summary>
/// Binds the settings screen's switchers and sliders to their keys: every widget is loaded from the store when the
/// screen starts (a key never written takes the widget's default, which is then stored), and every change is stored,
/// saved and announced on <see cref="OnSettingChanged"/>. Switcher index 0 means on.
/// </summary>
public sealed class SettingsManager : Component
{
    /// <summary>Desktop-only settings; hidden where the window cannot be controlled.</summary>
    public static readonly IReadOnlyList<SettingsType> SettingsOnlyForStandalone = [SettingsType.AlwaysOnTop, SettingsType.FullScreen];

    /// <summary>Raised after a value was stored, on the main thread, inside the widget's change.</summary>
    public static event Action<SettingsType>? OnSettingChanged;

    public List<SwitcherEntry> _switchers { get; set; } = [];
    public List<SliderEntry> _sliders { get; set; } = [];
    public LanguageUI? _languageUI { get; set; }

    /// <summary>Whether this build controls a desktop window (the standalone-only entries are shown).</summary>
    public static bool IsStandalone { get; set; } = !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();

    public static bool GetBoolValue(SettingsType type) => Preferences.Store.GetInt(type.ToString(), 0) == 0;

    /// <summary>Stores an on/off setting as its switcher index (0 on) and announces it.</summary>
    public static void SetBoolValue(SettingsType type, bool on) => Store(type, s => s.SetInt(type.ToString(), on ? 0 : 1));

    public static float GetIntValue(SettingsType type) => Preferences.Store.GetInt(type.ToString(), 0);

    public static float GetFloatValue(SettingsType type) => Preferences.Store.GetFloat(type.ToString(), 0f);

    protected override void Start()
    {
        (_languageUI ?? throw new InvalidOperationException("[SettingsManager] The language list is not set")).Init();
        foreach (var entry in _switchers)
        {
            var key = entry.prefKey;
            Own(Subscription.Of<Action<int>>(index => Store(key, s => s.SetInt(key.ToString(), index)),
                h => entry.switcher.OnSwitch += h, h => entry.switcher.OnSwitch -= h));
        }
        foreach (var entry in _sliders)
        {
            var key = entry.prefKey;
            Own(Subscription.Of<Action<float>>(value => Store(key, s => s.SetFloat(key.ToString(), value)),
                h => entry.slider.OnValueChanged += h, h => entry.slider.OnValueChanged -= h));
        }
        var store = Preferences.Store;
        foreach (var entry in _switchers)
        {
            if (HideIfUnavailable(entry.prefKey, entry.switcher)) continue;
            if (store.HasKey(entry.prefKey.ToString())) entry.switcher.SetIndex(store.GetInt(entry.prefKey.ToString()));
            else entry.switcher.ResetToDefault();
        }
        foreach (var entry in _sliders)
        {
            if (HideIfUnavailable(entry.prefKey, entry.slider)) continue;
            if (store.HasKey(entry.prefKey.ToString())) entry.slider.SetValue(store.GetFloat(entry.prefKey.ToString()));
            else entry.slider.ResetToDefault();
        }
    }

    /// <summary>Deletes every bound key and resets the widgets, which store their defaults again.</summary>
    public void ResetSettings()
    {
        var store = Preferences.Store;
        foreach (var entry in _switchers)
        {
            if (HideIfUnavailable(entry.prefKey, entry.switcher)) continue;
            store.DeleteKey(entry.prefKey.ToString());
            entry.switcher.ResetToDefault();
        }
        foreach (var entry in _sliders)
        {
            if (HideIfUnavailable(entry.prefKey, entry.slider)) continue;
            store.DeleteKey(entry.prefKey.ToString());
            entry.slider.ResetToDefault();
        }
        store.Flush();
    }

    private static bool HideIfUnavailable(SettingsType key, Component widget)
    {
        if (IsStandalone || !SettingsOnlyForStandalone.Contains(key)) return false;
        widget.SceneObject.SetActive(false);
        return true;
    }

    private static void Store(SettingsType key, Action<Runtime.Storage.KeyValueStore> write)
    {
        var store = Preferences.Store;
        write(store);
        store.Flush();
        OnSettingChanged?.Invoke(key);
    }
}
