using System.Collections.Concurrent;
using System.Text.Json;
using Runtime.Logging;
using SmartFormat;
using SmartFormat.Core.Settings;

namespace Runtime.Localization;

/// <summary>
/// Locales, string tables and the selected locale. Tables are read on first use from
/// "&lt;root&gt;/&lt;table&gt;/&lt;locale&gt;.json" (or added in code) and kept. Lookups fall back from the locale to
/// its parent ("fa-IR" → "fa"), then to the fallback locale ("en"), then to the key itself. Texts with named
/// arguments ("{rank} of {suit}") are formatted with SmartFormat in the locale's culture.
/// Main thread, except lookups and formatting, which any thread may call.
/// </summary>
public sealed class LocalizationService
{
    /// <summary>The locale every lookup falls back to.</summary>
    public const string DefaultFallbackCode = "en";

    private readonly ConcurrentDictionary<(string Table, string Locale), StringTable?> _tables = new();
    private readonly ConcurrentDictionary<(string Table, string Locale, string Key), bool> _reportedMissing = new();
    private readonly SmartFormatter _formatter;
    private readonly List<Locale> _locales;
    private Locale _selected;

    /// <param name="rootFolder">Folder holding one sub-folder per table; null for tables added in code only.</param>
    /// <param name="locales">Available locales, in the order the language list shows them.</param>
    /// <param name="fallbackCode">The locale lookups fall back to; also the initial selection when available.</param>
    public LocalizationService(string? rootFolder, IEnumerable<Locale> locales, string fallbackCode = DefaultFallbackCode)
    {
        RootFolder = rootFolder;
        _locales = [.. locales];
        if (_locales.Count == 0) throw new ArgumentException("[Localization] At least one locale is needed", nameof(locales));
        var duplicate = _locales.GroupBy(l => l.Code, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new ArgumentException($"[Localization] Locale '{duplicate.Key}' is listed twice", nameof(locales));
        FallbackCode = fallbackCode;
        _selected = FindLocale(fallbackCode) ?? _locales[0];
        _formatter = Smart.CreateDefaultSmartFormat(new SmartSettings
        {
            Formatter = new FormatterSettings { ErrorAction = FormatErrorAction.ThrowError },
            Parser = new ParserSettings { ErrorAction = ParseErrorAction.ThrowError },
        });
    }

    /// <summary>
    /// Reads the locale list from "&lt;root&gt;/locales.json" (an array of {"code", "name", "rightToLeft"}).
    /// Without that file only English is available (logged).
    /// </summary>
    /// <exception cref="InvalidDataException">The locale list is malformed.</exception>
    public static LocalizationService Load(string rootFolder, string fallbackCode = DefaultFallbackCode)
    {
        string path = Path.Combine(rootFolder, "locales.json");
        if (!File.Exists(path))
        {
            Log.Warning($"[Localization] No locale list at '{path}'; only English is available");
            return new LocalizationService(rootFolder, [new Locale("en", "English")], fallbackCode);
        }
        List<LocaleEntry>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<LocaleEntry>>(File.ReadAllText(path), JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"[Localization] '{path}' is not a valid locale list: {ex.Message}", ex);
        }
        if (entries is null || entries.Count == 0 || entries.Any(e => string.IsNullOrWhiteSpace(e.Code)))
            throw new InvalidDataException($"[Localization] '{path}' must list at least one locale, each with a code");
        return new LocalizationService(rootFolder, entries.Select(e => new Locale(e.Code!, e.Name ?? e.Code!, e.RightToLeft)), fallbackCode);
    }

    /// <summary>The game's localisation from the packaged "localization" resource folder.</summary>
    public static LocalizationService LoadFromResources(string fallbackCode = DefaultFallbackCode)
        => Load(Resources.Resources.FullPath("localization"), fallbackCode);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed record LocaleEntry(string? Code, string? Name, bool RightToLeft);

    /// <summary>Folder the table files are read from (null: code-only tables).</summary>
    public string? RootFolder { get; }

    /// <summary>Code of the locale lookups fall back to.</summary>
    public string FallbackCode { get; }

    /// <summary>The available locales.</summary>
    public IReadOnlyList<Locale> AvailableLocales => _locales;

    /// <summary>
    /// The locale texts are shown in. Setting another available locale raises <see cref="LocaleChanged"/>;
    /// setting the same one does nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The locale is not available.</exception>
    public Locale SelectedLocale
    {
        get => _selected;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var available = FindLocale(value.Code) ?? throw new ArgumentException($"[Localization] Locale '{value.Code}' is not available", nameof(value));
            if (ReferenceEquals(available, _selected)) return;
            _selected = available;
            LocaleChanged?.Invoke(available);
        }
    }

    /// <summary>Raised on the main thread after <see cref="SelectedLocale"/> changed, with the new locale.</summary>
    public event Action<Locale>? LocaleChanged;

    /// <summary>The available locale with that code (case-insensitive), or null.</summary>
    public Locale? FindLocale(string? code)
        => code is null ? null : _locales.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Selects the locale with that code; false (selection unchanged) when none is available.</summary>
    public bool TrySelectLocale(string code)
    {
        var locale = FindLocale(code);
        if (locale is null) return false;
        SelectedLocale = locale;
        return true;
    }

    /// <summary>Adds or replaces a table made in code (tests, generated texts).</summary>
    public void AddTable(StringTable table) => _tables[(table.TableName, table.LocaleCode.ToLowerInvariant())] = table;

    /// <summary>The table of a locale, read on first use; null when it has no file.</summary>
    public StringTable? GetTable(string table, string localeCode)
        => _tables.GetOrAdd((table, localeCode.ToLowerInvariant()), key => ReadTable(key.Table, localeCode));

    private StringTable? ReadTable(string table, string localeCode)
    {
        if (RootFolder is null) return null;
        if (table.IndexOfAny(['/', '\\']) >= 0 || table.Contains("..", StringComparison.Ordinal) || localeCode.IndexOfAny(['/', '\\', '.']) >= 0)
        {
            Log.Error($"[Localization] Refusing table '{table}' / locale '{localeCode}': names may not contain path separators");
            return null;
        }
        string path = Path.Combine(RootFolder, table, localeCode + ".json");
        if (!File.Exists(path)) return null;
        try
        {
            return StringTable.Parse(table, localeCode, File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Localization] Could not read string table '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Looks the entry up for <paramref name="locale"/> (default: selected) with the fallback chain, the
    /// key itself excluded. False for the empty reference or when no locale of the chain has it.</summary>
    public bool TryGetString(string table, TableEntryReference entry, out string text, Locale? locale = null)
    {
        text = "";
        string? key = entry.Key;
        if (key is null) return false;
        foreach (string code in FallbackChain((locale ?? _selected).Code))
        {
            if (GetTable(table, code)?.TryGetValue(key, out text) == true) return true;
        }
        text = "";
        return false;
    }

    /// <summary>The entry's raw text, falling back locale → parent → "en" → the key itself (logged once per key).</summary>
    public string GetString(string table, TableEntryReference entry, Locale? locale = null)
    {
        if (TryGetString(table, entry, out string text, locale)) return text;
        string key = entry.Key ?? "";
        var code = (locale ?? _selected).Code;
        if (entry.Key is not null && _reportedMissing.TryAdd((table, code, key), true))
            Log.Warning($"[Localization] No entry '{key}' in table '{table}' for '{code}' or '{FallbackCode}'; showing the key");
        return key;
    }

    /// <summary>
    /// <see cref="GetString(string, TableEntryReference, Locale?)"/> without blocking on table files: completes at once
    /// when the tables of the fallback chain are read already, else reads them on a worker thread. The continuation
    /// of an await returns to the caller's context (the main loop).
    /// </summary>
    public Task<string> GetStringAsync(string table, TableEntryReference entry, Locale? locale = null)
    {
        var target = locale ?? _selected;
        bool cached = FallbackChain(target.Code).All(code => _tables.ContainsKey((table, code.ToLowerInvariant())));
        return cached ? Task.FromResult(GetString(table, entry, target)) : Task.Run(() => GetString(table, entry, target));
    }

    /// <summary>The entry formatted with named arguments (see <see cref="Format(string, IReadOnlyDictionary{string, object?}?, Locale?)"/>).</summary>
    /// <exception cref="FormatException">The text does not format with these arguments.</exception>
    public string GetString(string table, TableEntryReference entry, IReadOnlyDictionary<string, object?>? arguments, Locale? locale = null)
        => Format(GetString(table, entry, locale), arguments, locale);

    /// <summary>Formats <paramref name="text"/> with SmartFormat: "{name}" placeholders take the named arguments,
    /// numbers and dates use the locale's culture. Without arguments the text is returned as it is.</summary>
    /// <exception cref="FormatException">A placeholder names a missing argument, or the text is malformed.</exception>
    public string Format(string text, IReadOnlyDictionary<string, object?>? arguments, Locale? locale = null)
    {
        if (arguments is null || arguments.Count == 0 || text.IndexOf('{') < 0) return text;
        try
        {
            // SmartFormat's dictionary source reads IDictionary<string, object?>.
            var args = arguments as IDictionary<string, object?> ?? new Dictionary<string, object?>(arguments);
            return _formatter.Format((locale ?? _selected).Culture, text, args);
        }
        catch (Exception ex) when (ex is SmartFormat.Core.Formatting.FormattingException or SmartFormat.Core.Parsing.ParsingErrors)
        {
            throw new FormatException($"[Localization] Could not format \"{text}\": {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Formats <paramref name="text"/> with one argument: "{0}" is the argument itself and "{name}" one of its members
    /// (or keys, for a dictionary). A null argument leaves the text as it is.
    /// </summary>
    /// <exception cref="FormatException">A placeholder the argument cannot fill, or the text is malformed.</exception>
    public string FormatWith(string text, object? argument, Locale? locale = null)
    {
        if (argument is null || text.IndexOf('{') < 0) return text;
        try
        {
            return _formatter.Format((locale ?? _selected).Culture, text, argument);
        }
        catch (Exception ex) when (ex is SmartFormat.Core.Formatting.FormattingException or SmartFormat.Core.Parsing.ParsingErrors)
        {
            throw new FormatException($"[Localization] Could not format \"{text}\": {ex.Message}", ex);
        }
    }

    /// <summary>Codes tried for a lookup in <paramref name="code"/>: itself, its parents, then the fallback.</summary>
    public IEnumerable<string> FallbackChain(string code)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (string? c = code; !string.IsNullOrEmpty(c); c = Parent(c))
            if (seen.Add(c)) yield return c;
        if (seen.Add(FallbackCode)) yield return FallbackCode;
    }

    private static string? Parent(string code)
    {
        int dash = code.LastIndexOf('-');
        return dash > 0 ? code[..dash] : null;
    }
}
