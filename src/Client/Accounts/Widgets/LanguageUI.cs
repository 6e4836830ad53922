using Client.Presentation.Localization;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Accounts.Widgets;

/// <summary>
/// The language list: one row per offered language, each named in its own language (shaped right to left where it
/// reads so), with a check mark on the current locale; a row's select switches and saves the locale.
/// </summary>
public sealed class LanguageUI : Component
{
    public const string Table = "UI";
    public const string NameEntry = "language_name";

    private readonly List<LanguageTemplateUI> _languageTemplateUIs = [];

    /// <summary>Builds one row under <paramref name="parent"/> (set in the scene).</summary>
    public Func<SceneObject, LanguageTemplateUI>? _languageTemplateUI { get; set; }
    public SceneObject? _parent { get; set; }
    public List<LanguageInfo> _languageInfos { get; set; } = [];

    /// <summary>Switches the locale; the scene's localisation controller unless replaced (tests).</summary>
    internal Action<string> SelectLocalization { get; set; } = static code =>
    {
        if (LocalizationController.Instance is { } controller) controller.SelectLocalization(code);
        else Log.Warning("[LanguageUI] No localisation controller; the locale stays " + (GameLocalization.Service.SelectedLocale?.Code ?? "unset"));
    };

    public IReadOnlyList<LanguageTemplateUI> Rows => _languageTemplateUIs;

    public void Init()
    {
        if (_languageTemplateUI is null || _parent is null) throw new InvalidOperationException("[LanguageUI] The row template and its parent are not set");
        foreach (var info in _languageInfos)
        {
            var row = _languageTemplateUI(_parent);
            row.Init(info, this, GetLocalizedLanguageName(info));
            _languageTemplateUIs.Add(row);
        }
        SelectLanguage(GameLocalization.Service.SelectedLocale?.Code ?? LocalizationController.DefaultLocale);
    }

    public void SelectLanguage(string identifier)
    {
        foreach (var row in _languageTemplateUIs)
        {
            var selected = row.Info?.LocaleIdentifier == identifier;
            row.ChangeSelectState(selected);
            if (selected) SelectLocalization(identifier);
        }
    }

    public string GetLocalizedLanguageName(LanguageInfo info)
    {
        try
        {
            var service = GameLocalization.Service;
            if (service.FindLocale(info.LocaleIdentifier) is { } locale && service.TryGetString(Table, NameEntry, out var text, locale))
                return CustomUtils.GetFormattedString(text, info.LocaleIdentifier);
            Log.Warning($"There is no localized string for language {NameEntry} in table {Table}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Error loading localized string for language {NameEntry}\nError - {e.Message}");
        }
        return info.NameInDropdown;
    }
}
