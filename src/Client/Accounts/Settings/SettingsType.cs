namespace Client.Accounts.Settings;

/// <summary>The player's settings; each is stored under its member name in the plain preference store.</summary>
public enum SettingsType
{
    GameSpeed = 0,
    Shadows = 1,
    Effects = 2,
    Vibration = 3,
    Brightness = 4,
    MasterVolume = 5,
    Music = 6,
    ScreenShake = 7,
    SoundsEffects = 8,
    AlwaysOnTop = 9,
    FullScreen = 10,
}
