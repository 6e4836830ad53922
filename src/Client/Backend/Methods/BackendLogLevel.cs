/*
 * Severity of a backend log line, which BackendLog.Sink maps to the runtime's level.
 */
namespace Client.Backend.Methods;

public enum BackendLogLevel
{
    Info,
    Warning,
    Error,
}
