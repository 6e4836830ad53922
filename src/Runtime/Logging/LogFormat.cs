using System.Globalization;

namespace Runtime.Logging;

/// <summary>The text of a line: stderr shows "LEVEL message" for a person watching the run; the file adds the UTC time
/// to the millisecond in front ("2026-12-27T19:04:20.551Z INFO …") so a report can be read after the fact.</summary>
internal static class LogFormat
{
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Verbose => "VERB",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    public static string Line(in LogEntry entry) => $"{LevelTag(entry.Level)} {entry.Message}";

    // Invariant: in a custom format ':' is the culture's time separator, and the file's stamps must not vary with it.
    public static string FileLine(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.TimestampUtc:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelTag(entry.Level)} {entry.Message}");
}
