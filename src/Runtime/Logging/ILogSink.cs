namespace Runtime.Logging;

/// <summary>Receives every log line that passes the level and verbose switches. Called on the logging thread, under the
/// log's lock, so a sink needs no locking of its own but must be quick and must not log.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
