namespace Runtime.Logging;

/// <summary>One log line as the sinks receive it. <see cref="Message"/> is the caller's free text, already prefixed
/// with "[ClassName] " by the caller.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimestampUtc, int ThreadId);
