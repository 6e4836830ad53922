using Client.Accounts.Widgets;

namespace Client.Accounts.Settings;

/// <summary>A slider bound to the setting it stores.</summary>
public sealed record SliderEntry(SliderUI slider, SettingsType prefKey);
