/*
 * Inside this namespace the bare name means this enum, not Client.Backend's.
 */
namespace Client.Backend.Bridge;

public enum BackendLogLevel
{
    Info,
    Warning,
    Error,
}
