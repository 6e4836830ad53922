using System.Text.Json;
using Runtime.Logging;

namespace Runtime.Storage;

/// <summary>
/// A preference store kept as one JSON object in a file (settings, locale, journal). Values are strings, integers,
/// floats and booleans; a getter of the wrong type (or a missing key) returns the caller's default. Changes stay in
/// memory until <see cref="Flush"/>, which writes atomically (temp file, fsync, rename), so a crash loses at most the
/// unflushed changes and never the file. A file that cannot be read back (or a directory standing in its place) is
/// logged, moved aside as "&lt;file&gt;.corrupt" (".corrupt.1", ".corrupt.2", ... when earlier ones exist) and replaced
/// by an empty store; if even the move fails, the store refuses to write so nothing is overwritten. A store made to
/// keep its previous copy also writes the content it replaces to "&lt;file&gt;.bak" on every flush and, when the file is
/// damaged, falls back to that copy (logged) instead of starting empty; a flush that deleted keys writes the new content
/// to both, so a deleted value (a logged-out token) is not kept. Thread-safe.
/// </summary>
public class KeyValueStore : IDisposable
{
    public const string BackupSuffix = ".bak";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly IStoreFormat _format;
    private readonly bool _keepsPreviousCopy;
    private bool _dirty;
    private bool _deletedSinceFlush;
    private string? _writeRefusal;
    // The bytes on disk that are known to read back: what was loaded, else what was last written.
    private byte[]? _lastGood;

    public KeyValueStore(string path)
        : this(path, PlainStoreFormat.Instance, keepsPreviousCopy: false, unusable: null)
    {
    }

    /// <param name="unusable">Why the store can neither read nor write its file (its key could not be kept), or null.</param>
    internal KeyValueStore(string path, IStoreFormat format, bool keepsPreviousCopy, string? unusable)
    {
        Path = System.IO.Path.GetFullPath(path);
        _format = format;
        _keepsPreviousCopy = keepsPreviousCopy;
        if (unusable != null)
        {
            _writeRefusal = unusable;
            Log.Error($"[{LogName}] '{Path}' is not used ({unusable}); running with an empty store that will not be written");
            return;
        }
        Load();
    }

    public string Path { get; }

    /// <summary>
    /// Why what the file held is gone: it could not be read, nor its previous copy when the store keeps one, so the
    /// store started empty. Null when the file was read, had no need of reading (none yet), or a copy stood in.
    /// </summary>
    public string? LostContent { get; private set; }

    /// <summary>The previous good copy, for stores that keep one.</summary>
    public string BackupPath => Path + BackupSuffix;

    /// <summary>When set, every change is flushed at once (for stores written as they change: journal, settings).</summary>
    public bool AutoFlush { get; set; }

    /// <summary>True when there are changes not yet flushed.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    protected virtual string LogName => "KeyValueStore";

    /// <summary>File permissions of the written file (null: the process default).</summary>
    protected virtual UnixFileMode? FileMode => null;

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "") => Read(key) is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key) switch
    {
        double d => (float)d,
        long l => l,
        _ => defaultValue,
    };

    public bool GetBool(string key, bool defaultValue = false) => Read(key) is bool b ? b : defaultValue;

    // Stored values are immutable (boxed numbers, strings, cloned elements), so they may be inspected outside the lock.
    private object? Read(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : null;
    }

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void SetInt(string key, int value) => Set(key, (long)value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "only finite numbers can be stored");
        Set(key, (double)value);
    }

    public void SetBool(string key, bool value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _dirty = true;
            _deletedSinceFlush = true;
        }
        if (AutoFlush) Flush();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
            _deletedSinceFlush = true;
        }
        if (AutoFlush) Flush();
    }

    /// <summary>Writes the changes to disk atomically. Returns false (and logs) when the write failed; the changes stay
    /// in memory for the next try.</summary>
    public bool Flush()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_writeRefusal != null)
            {
                Log.Error($"[{LogName}] Not writing '{Path}': {_writeRefusal}");
                return false;
            }
            bytes = _format.Encode(Serialize());
            try
            {
                // The copy being replaced goes to the backup first, so a crash at any point leaves both readable.
                var backupIsNew = _lastGood == null || _deletedSinceFlush;
                if (_keepsPreviousCopy && !backupIsNew) AtomicFile.Write(BackupPath, _lastGood, FileMode);
                AtomicFile.Write(Path, bytes, FileMode);
                if (_keepsPreviousCopy && backupIsNew) AtomicFile.Write(BackupPath, bytes, FileMode);
                _lastGood = bytes;
                _dirty = false;
                _deletedSinceFlush = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[{LogName}] Writing '{Path}' failed: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Flushes unsaved changes.</summary>
    public void Dispose()
    {
        Flush();
        GC.SuppressFinalize(this);
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
        if (AutoFlush) Flush();
    }

    private void Load()
    {
        RemoveUnfinishedWrite(Path);
        if (_keepsPreviousCopy) RemoveUnfinishedWrite(BackupPath);
        if (!AsideFile.Exists(Path) || TryLoad(Path, out var reason)) return;
        var hasBackup = _keepsPreviousCopy && File.Exists(BackupPath);
        MoveAside(Path, reason, hasBackup ? "trying its previous copy" : "starting empty");
        if (!hasBackup)
        {
            LostContent = reason;
            return;
        }
        if (!TryLoad(BackupPath, out var backupReason))
        {
            MoveAside(BackupPath, backupReason, "starting empty");
            LostContent = $"{reason}; its previous copy: {backupReason}";
            return;
        }
        Log.Warning($"[{LogName}] Fell back to the previous copy '{BackupPath}' ({_values.Count} keys)");
        // Put the recovered content back in place at once; a failure is logged and retried by the next flush.
        _dirty = true;
        Flush();
    }

    private void RemoveUnfinishedWrite(string file)
    {
        var temp = file + AtomicFile.TempSuffix;
        if (!File.Exists(temp)) return;
        // An unfinished write: the file itself still holds the last committed state.
        Log.Info($"[{LogName}] Removed an unfinished write '{temp}'");
        TryDelete(temp);
    }

    private bool TryLoad(string file, out string reason)
    {
        try
        {
            if (Directory.Exists(file)) throw new StoreCorruptException("a directory stands in its place");
            var bytes = File.ReadAllBytes(file);
            Parse(_format.Decode(bytes));
            _lastGood = bytes;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreCorruptException or JsonException or FormatException)
        {
            _values.Clear();
            reason = e is JsonException or FormatException ? "not a JSON object" : e.Message;
            return false;
        }
    }

    private void Parse(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new StoreCorruptException("not a JSON object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var element = property.Value;
            object value = element.ValueKind switch
            {
                JsonValueKind.String => element.GetString()!,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when element.TryGetInt64(out var l) => l,
                JsonValueKind.Number => element.GetDouble(),
                _ => element.Clone(), // kept and written back unchanged
            };
            _values[property.Name] = value;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                switch (value)
                {
                    case string s:
                        writer.WriteString(key, s);
                        break;
                    case long l:
                        writer.WriteNumber(key, l);
                        break;
                    case double d:
                        writer.WriteNumber(key, d);
                        break;
                    case bool b:
                        writer.WriteBoolean(key, b);
                        break;
                    case JsonElement element:
                        writer.WritePropertyName(key);
                        element.WriteTo(writer);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void MoveAside(string file, string reason, string next)
    {
        try
        {
            var target = AsideFile.Move(file);
            Log.Warning($"[{LogName}] '{file}' could not be read ({reason}); moved aside to '{target}', {next}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeRefusal = "the unreadable file could not be moved aside";
            Log.Error($"[{LogName}] '{file}' could not be read ({reason}) nor moved aside ({e.Message}); the store will not overwrite it");
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write, which replaces it.
        }
    }
}
