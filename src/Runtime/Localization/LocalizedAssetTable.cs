using System.Text.Json;

namespace Runtime.Localization;

/// <summary>
/// Per-locale asset paths (fonts, voice clips…): asset key → (locale code → path). Read from a JSON object of
/// objects, e.g. { "BodyFont": { "en": "fonts/DejaVuSans.ttf", "ar": "fonts/NotoSansArabic.ttf" } }.
/// </summary>
public sealed class LocalizedAssetTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _entries;

    /// <summary>A table from entries made in code.</summary>
    public LocalizedAssetTable(string name, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> entries)
    {
        Name = name;
        _entries = entries.ToDictionary(
            e => e.Key,
            e => new Dictionary<string, string>(e.Value, StringComparer.OrdinalIgnoreCase),
            StringComparer.Ordinal);
    }

    /// <summary>Table name.</summary>
    public string Name { get; }

    /// <summary>The asset keys.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>The path of the asset for a locale, following the service's fallback chain; null when none.</summary>
    public string? GetPath(string key, Locale locale, LocalizationService service)
    {
        if (!_entries.TryGetValue(key, out var perLocale)) return null;
        foreach (string code in service.FallbackChain(locale.Code))
            if (perLocale.TryGetValue(code, out var path)) return path;
        return null;
    }

    /// <summary>Whether the asset has a path for exactly that locale (no fallback).</summary>
    public bool Has(string key, string localeCode) => _entries.TryGetValue(key, out var perLocale) && perLocale.ContainsKey(localeCode);

    /// <summary>Reads a table file.</summary>
    /// <exception cref="InvalidDataException">The file is not an object of objects of texts.</exception>
    public static LocalizedAssetTable Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(path),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (parsed is null) throw new InvalidDataException($"[Localization] '{path}' is empty");
            return new LocalizedAssetTable(name, parsed.ToDictionary(p => p.Key, p => (IReadOnlyDictionary<string, string>)p.Value));
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"[Localization] '{path}' is not a localised asset table: {ex.Message}", ex);
        }
    }
}
