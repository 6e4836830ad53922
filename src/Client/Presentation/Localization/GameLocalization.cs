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
    public static LocalizationService Service => _service ??= Restored(TakePrepared() ?? LocalizationService.LoadFromResources());

    private static Task<LocalizationService>? _preparing;

    /// <summary>
    /// Starts reading the locale list and the fallback locale's screen texts on the thread pool, so the first screen's
    /// first text finds the service made; the locale the player chose is still restored on the main thread, at first
    /// use. Returns at once; does nothing once the service exists.
    /// </summary>
    public static void Prepare()
    {
        if (_service is not null || _preparing is not null) return;
        _preparing = Task.Run(static () =>
        {
            var service = LocalizationService.LoadFromResources();
            _ = service.GetTable(Session.Shared.ScreenTexts.Table, service.FallbackCode);
            return service;
        });
    }

    private static LocalizationService? TakePrepared()
    {
        var preparing = _preparing;
        _preparing = null;
        return preparing?.GetAwaiter().GetResult();
    }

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
        _preparing = null;
    }
}
