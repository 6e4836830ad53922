using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Settings;

/// <summary>
/// A component that follows one on/off setting over a list of targets: it applies the stored value when it starts and
/// again on every change of that setting while it lives. An empty list takes the object's own target.
/// </summary>
public abstract class SettingSwitch<T> : Component where T : class
{
    protected abstract SettingsType Setting { get; }

    protected abstract string MissingTargetError { get; }

    public List<T> Targets { get; set; } = [];

    protected override void Start()
    {
        Own(Subscription.Of<Action<SettingsType>>(OnSettingChanged, h => SettingsManager.OnSettingChanged += h, h => SettingsManager.OnSettingChanged -= h));
        if (Targets.Count == 0)
        {
            if (SceneObject.GetComponent<T>() is { } own) Targets.Add(own);
            else Log.Error(MissingTargetError);
        }
        Apply(SettingsManager.GetBoolValue(Setting));
    }

    private void OnSettingChanged(SettingsType type)
    {
        if (type == Setting) Apply(SettingsManager.GetBoolValue(Setting));
    }

    private void Apply(bool on)
    {
        foreach (var target in Targets) Apply(target, on);
    }

    protected abstract void Apply(T target, bool on);
}
