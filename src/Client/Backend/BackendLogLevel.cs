/*
 * Grades BackendLog's lines; its default sink maps each onto a runtime LogLevel.
 */
namespace Client.Backend;

public enum BackendLogLevel
{
    Info,
    Warning,
    Error,
}
