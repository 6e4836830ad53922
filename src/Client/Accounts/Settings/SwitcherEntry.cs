using Client.Accounts.Widgets;

namespace Client.Accounts.Settings;

/// <summary>A switcher bound to the setting it stores.</summary>
public sealed record SwitcherEntry(SwitcherUI switcher, SettingsType prefKey);
