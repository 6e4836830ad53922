using System.Globalization;
using Runtime.Logging;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// The attributes of one markup element, in document order, with typed readers. A value that cannot be read logs a
/// warning naming the element and attribute and counts as absent, so a typo leaves the default in place.
/// </summary>
public sealed class MarkupAttributes
{
    private readonly List<KeyValuePair<string, string>> _items;

    public MarkupAttributes(string tag, IEnumerable<KeyValuePair<string, string>> items, string source = "markup")
    {
        Tag = tag;
        Source = source;
        _items = items.ToList();
    }

    public string Tag { get; }

    public string Source { get; }

    public IReadOnlyList<KeyValuePair<string, string>> All => _items;

    public bool Has(string name) => _items.Any(kv => kv.Key == name);

    public bool TryGetString(string name, out string value)
    {
        foreach (var kv in _items)
        {
            if (kv.Key != name) continue;
            value = kv.Value;
            return true;
        }
        value = "";
        return false;
    }

    public string? GetString(string name) => TryGetString(name, out var v) ? v : null;

    public bool TryGetBool(string name, out bool value)
    {
        value = false;
        if (!TryGetString(name, out var text)) return false;
        if (bool.TryParse(text, out value)) return true;
        Warn(name, text, "true or false");
        return false;
    }

    public bool TryGetFloat(string name, out float value)
    {
        value = 0;
        if (!TryGetString(name, out var text)) return false;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        Warn(name, text, "a number");
        return false;
    }

    public bool TryGetInt(string name, out int value)
    {
        value = 0;
        if (!TryGetString(name, out var text)) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Warn(name, text, "a whole number");
        return false;
    }

    /// <summary>An enumeration member by name (case-insensitive) or by its number.</summary>
    public bool TryGetEnum<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (!TryGetString(name, out var text)) return false;
        if (Enum.TryParse(text, ignoreCase: true, out value) && (Enum.IsDefined(value) || !int.TryParse(text, out _))) return true;
        Warn(name, text, "one of " + string.Join(", ", Enum.GetNames<T>()));
        return false;
    }

    /// <summary>A colour as "#RRGGBB", "#RRGGBBAA", "rgba(...)" or a colour name.</summary>
    public bool TryGetColor(string name, out Color value)
    {
        value = default;
        if (!TryGetString(name, out var text)) return false;
        try
        {
            value = StyleValueParser.ParseColor(text);
            return true;
        }
        catch (FormatException)
        {
            Warn(name, text, "a colour");
            return false;
        }
    }

    /// <summary>Hands a float attribute, when present and readable, to an element's property setter.</summary>
    public void Float(string name, Action<float> setter)
    {
        if (TryGetFloat(name, out var v)) setter(v);
    }

    /// <summary>Hands a bool attribute, when present and readable, to an element's property setter.</summary>
    public void Bool(string name, Action<bool> setter)
    {
        if (TryGetBool(name, out var v)) setter(v);
    }

    /// <summary>Hands a colour attribute, when present and readable, to an element's property setter.</summary>
    public void Colour(string name, Action<Color> setter)
    {
        if (TryGetColor(name, out var v)) setter(v);
    }

    private void Warn(string name, string text, string expected) =>
        Log.Warning($"[Markup] {Source}: <{Tag}> {name}=\"{text}\" is not {expected}; ignored");
}
