namespace Runtime.Logging;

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

    public static string FileLine(in LogEntry entry) =>
        $"{entry.TimestampUtc:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelTag(entry.Level)} {entry.Message}";
}
