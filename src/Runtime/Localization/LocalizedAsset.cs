using Runtime.Logging;
namespace Runtime.Localization;

/// <summary>
/// The asset of the selected locale for one key of a <see cref="LocalizedAssetTable"/>, kept current: after each
/// locale change it loads the locale's asset (each path once) and raises <see cref="ValueChanged"/> when the
/// asset differs. The loader turns a path into the asset (a font, an audio clip) and returns null when it cannot.
/// Dispose it to stop following the locale. Main thread.
/// </summary>
public sealed class LocalizedAsset<T> : IDisposable where T : class
{
    private readonly LocalizationService _service;
    private readonly LocalizedAssetTable _table;
    private readonly Func<string, T?> _load;
    private readonly Dictionary<string, T?> _loaded = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <param name="service">Supplies the selected locale.</param>
    /// <param name="table">The per-locale paths.</param>
    /// <param name="key">The asset key in the table.</param>
    /// <param name="load">Loads the asset at a path.</param>
    public LocalizedAsset(LocalizationService service, LocalizedAssetTable table, string key, Func<string, T?> load)
    {
        _service = service;
        _table = table;
        _load = load;
        Key = key;
        _service.LocaleChanged += OnLocaleChanged;
        Update();
    }

    /// <summary>The asset key.</summary>
    public string Key { get; }

    /// <summary>Path of the current asset, or null when the table has none for the locale.</summary>
    public string? Path { get; private set; }

    /// <summary>The current asset, or null.</summary>
    public T? Value { get; private set; }

    /// <summary>Raised with the new asset after a locale change switched it.</summary>
    public event Action<T?>? ValueChanged;

    /// <summary>Stops following locale changes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _service.LocaleChanged -= OnLocaleChanged;
    }

    private void OnLocaleChanged(Locale _)
    {
        var before = Value;
        Update();
        if (!ReferenceEquals(before, Value)) ValueChanged?.Invoke(Value);
    }

    private void Update()
    {
        Path = _table.GetPath(Key, _service.SelectedLocale, _service);
        if (Path is null)
        {
            Log.Warning($"[LocalizedAsset] '{Key}' of table '{_table.Name}' has no asset for '{_service.SelectedLocale.Code}'");
            Value = null;
            return;
        }
        if (!_loaded.TryGetValue(Path, out var asset))
        {
            asset = _load(Path);
            if (asset is null) Log.Warning($"[LocalizedAsset] Could not load '{Path}' for '{Key}'");
            _loaded[Path] = asset;
        }
        Value = asset;
    }
}
