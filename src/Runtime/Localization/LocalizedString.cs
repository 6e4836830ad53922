using Runtime.Logging;
namespace Runtime.Localization;

/// <summary>
/// A localised text as a bindable value: it names a table entry and its named arguments, keeps the text for the
/// selected locale in <see cref="Value"/>, and raises <see cref="ValueChanged"/> when the locale or an argument
/// changes it. Dispose it to stop following the locale. Main thread.
/// </summary>
public sealed class LocalizedString : IDisposable
{
    private readonly LocalizationService _service;
    private readonly Dictionary<string, object?> _arguments = new(StringComparer.Ordinal);
    private string _value = "";
    private bool _disposed;

    /// <param name="service">Where texts and the selected locale come from.</param>
    /// <param name="table">String table name.</param>
    /// <param name="entry">The entry; the empty reference gives the empty text.</param>
    /// <param name="arguments">Named arguments for "{name}" placeholders.</param>
    public LocalizedString(LocalizationService service, string table, TableEntryReference entry, IReadOnlyDictionary<string, object?>? arguments = null)
    {
        _service = service;
        Table = table;
        Entry = entry;
        if (arguments is not null)
            foreach (var (name, value) in arguments) _arguments[name] = value;
        _service.LocaleChanged += OnLocaleChanged;
        _value = Evaluate();
    }

    /// <summary>String table name.</summary>
    public string Table { get; }

    /// <summary>The entry named.</summary>
    public TableEntryReference Entry { get; }

    /// <summary>True when the reference names nothing (the value is then empty).</summary>
    public bool IsEmpty => Entry.IsEmpty;

    /// <summary>The current named arguments.</summary>
    public IReadOnlyDictionary<string, object?> Arguments => _arguments;

    /// <summary>The text for the selected locale, formatted.</summary>
    public string Value => _value;

    /// <summary>Raised with the new text whenever <see cref="Value"/> changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Sets (or replaces) a named argument and re-formats.</summary>
    public void SetArgument(string name, object? value)
    {
        _arguments[name] = value;
        Refresh();
    }

    /// <summary>The text for another locale (no event, no caching).</summary>
    public string GetLocalizedString(Locale locale) => Evaluate(locale);

    /// <summary>
    /// The text for the selected locale formatted with one more argument ("{0}", or its members by name); a text
    /// the argument cannot fill is logged and shown as it is.
    /// </summary>
    public string GetLocalizedString(object? argument)
    {
        if (argument is null) return _value;
        try
        {
            return _service.FormatWith(_value, argument);
        }
        catch (FormatException ex)
        {
            Log.Error($"[LocalizedString] {Table}/{Entry}: {ex.Message}");
            return _value;
        }
    }

    /// <summary>Re-reads and re-formats the text; raises <see cref="ValueChanged"/> when it differs.</summary>
    public void Refresh()
    {
        if (_disposed) return;
        string next = Evaluate();
        if (next == _value) return;
        _value = next;
        ValueChanged?.Invoke(next);
    }

    /// <summary>Stops following locale changes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _service.LocaleChanged -= OnLocaleChanged;
    }

    private void OnLocaleChanged(Locale _) => Refresh();

    private string Evaluate(Locale? locale = null)
    {
        if (Entry.IsEmpty) return "";
        string raw = _service.GetString(Table, Entry, locale);
        if (_arguments.Count == 0) return raw;
        try
        {
            return _service.Format(raw, _arguments, locale);
        }
        catch (FormatException ex)
        {
            // A bound label shows its unformatted text rather than nothing; the fault is in the table data.
            Log.Error($"[LocalizedString] {Table}/{Entry}: {ex.Message}");
            return raw;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => _value;
}
