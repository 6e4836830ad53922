/*
 * Collects what BackendLog.Written raises between construction and Dispose, under a lock so that
 * lines can arrive on one thread while another reads.
 */
using Client.Backend.Methods;

namespace Client.Tests.Backend;

/// <summary>Captures the backend client's log lines while alive.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<(BackendLogLevel Level, string Text)> _lines = new();
    private readonly Lock _lock = new();

    public LogLines() => BackendLog.Written += OnWritten;

    public IReadOnlyList<(BackendLogLevel Level, string Text)> All
    {
        // The copy lets callers enumerate without holding the lock while further lines are added.
        get { lock (_lock) return _lines.ToArray(); }
    }

    public bool Has(BackendLogLevel level, string text) => All.Any(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    public bool Any(string text) => All.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    private void OnWritten(BackendLogLevel level, string text)
    {
        lock (_lock) _lines.Add((level, text));
    }

    /// <summary>
    /// Without this the static event would keep the instance alive and collecting.
    /// </summary>
    public void Dispose() => BackendLog.Written -= OnWritten;
}
