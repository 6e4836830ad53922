using System.Text.Json;
using Runtime.Logging;

namespace Runtime.Localization;

/// <summary>The texts of one table in one locale: key → text. Read from "&lt;table&gt;/&lt;locale&gt;.json", a flat JSON object.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _entries;

    /// <summary>A table from entries made in code.</summary>
    public StringTable(string tableName, string localeCode, IEnumerable<KeyValuePair<string, string>> entries)
    {
        TableName = tableName;
        LocaleCode = localeCode;
        _entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    /// <summary>Name of the table ("UI", "ZibbetsDescriptions"…).</summary>
    public string TableName { get; }

    /// <summary>Locale of the texts.</summary>
    public string LocaleCode { get; }

    /// <summary>The keys of the table.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Number of entries.</summary>
    public int Count => _entries.Count;

    /// <summary>Looks up an entry.</summary>
    public bool TryGetValue(string key, out string text) => _entries.TryGetValue(key, out text!);

    /// <summary>Parses a table file's JSON. Non-text values are skipped with a warning.</summary>
    /// <exception cref="InvalidDataException">The JSON is not an object.</exception>
    public static StringTable Parse(string tableName, string localeCode, string json, string sourceName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"[Localization] '{sourceName}' is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"[Localization] '{sourceName}' must hold one JSON object of key → text");
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) entries[property.Name] = property.Value.GetString()!;
                else Log.Warning($"[Localization] '{sourceName}': entry '{property.Name}' is not a text; skipped");
            }
            return new StringTable(tableName, localeCode, entries);
        }
    }
}
