using Client.Session.Options;
using Runtime.Localization;
using Runtime.Storage;

namespace Client.Presentation.Localization;

/// <summary>
/// The game's one localisation service (locales and string tables from the packaged "localization" folder) and the
/// app's plain preference store it saves the locale in (the session's store: two stores over one file would
/// overwrite each other's keys). Made on first use; tests and tools replace them with <see cref="Use"/>. Main thread.
/// </summary>
public static class GameLocalization
{
    private static LocalizationService? _service;
    private static KeyValueStore? _preferences;

    /// <summary>The service; made on first use in the locale the player chose last time, so the screens before the
    /// first <see cref="LocalizationController"/> (loading, sign-in, developer scenes) speak it too.</summary>
    public static LocalizationService Service => _service ??= Restored(LocalizationService.LoadFromResources());

    public static KeyValueStore Preferences => _preferences ?? Session.Options.Preferences.Store;

    private static LocalizationService Restored(LocalizationService service)
    {
        var saved = Preferences.GetString(LocalizationController.KEY_LOCALE, LocalizationController.DefaultLocale);
        if (service.AvailableLocales.FirstOrDefault(l => l.Identifier == saved) is { } locale) service.SelectedLocale = locale;
        return service;
    }

    /// <summary>Replaces the service and/or the store (null keeps the current one).</summary>
    public static void Use(LocalizationService? service, KeyValueStore? preferences = null)
    {
        if (service is not null) _service = service;
        if (preferences is not null) _preferences = preferences;
    }

    /// <summary>Forgets both, so the next use reads them again (tests).</summary>
    public static void Reset()
    {
        _service = null;
        _preferences = null;
    }
}
