namespace Runtime.Logging;

/// <summary>Collects log lines while it lives; tests read them. Captures lines of every thread, including those of
/// unrelated work running at the same time, so checks should look for specific texts.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly IDisposable _registration;

    private LogCapture()
    {
        _registration = Log.AddSink(this);
    }

    public static LogCapture Start() => new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines => Entries.Select(e => e.Message).ToArray();

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => _registration.Dispose();
}
