namespace Runtime.Logging;

/// <summary>Severity of a log line, lowest first.</summary>
public enum LogLevel
{
    Verbose = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
