using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.Storage;

namespace Client.Presentation.Localization;

/// <summary>
/// Restores the locale the player chose last time ("SelectedLocale", "en" without one) when created, and switches
/// locales for the language screen, saving each choice. The first controller of the scene wins.
/// </summary>
public sealed class LocalizationController : Singleton<LocalizationController>
{
    public const string KEY_LOCALE = "SelectedLocale";
    public const string DefaultLocale = "en";


    /// <summary>Where locales come from; the game's service unless set before the component is added.</summary>
    public LocalizationService? Service { get; set; }

    /// <summary>Where the choice is kept; the game's plain preference store unless set before it is added.</summary>
    public KeyValueStore? Preferences { get; set; }

    private LocalizationService Localization => Service ??= GameLocalization.Service;

    private KeyValueStore Store => Preferences ??= GameLocalization.Preferences;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
        {
            Log.Error("Destroyed another LocalizationSwitcher Instance");
            return;
        }
        Log.Info("Created LocalizationSwitcher Instance");
        string code = Store.GetString(KEY_LOCALE, DefaultLocale);
        var locale = FindExact(code);
        if (locale is null)
        {
            Log.Error("There's no default en localization ");
            return;
        }
        Localization.SelectedLocale = locale;
        Store.SetString(KEY_LOCALE, locale.Identifier);
        Store.Flush();
        Log.Info($"Set - {locale.Identifier} - {locale.Name} - localization");
    }

    public void SelectLocalization(string identifier)
    {
        if (Localization.SelectedLocale.Identifier == identifier) return;
        var locale = FindExact(identifier);
        if (locale is null)
        {
            Log.Error("There's no localization with such identifier - " + identifier);
            return;
        }
        Localization.SelectedLocale = locale;
        Log.Info($"Set - {locale.Identifier} - {locale.Name} - localization");
        Store.SetString(KEY_LOCALE, identifier);
        Store.Flush();
    }

    /// <summary>Logs the name of every available locale.</summary>
    public void Test()
    {
        foreach (var locale in Localization.AvailableLocales) Log.Info(locale.Name);
    }

    private Locale? FindExact(string code) => Localization.AvailableLocales.FirstOrDefault(l => l.Identifier == code);
}
