using LocalEngine.Core;

namespace LocalEngine.Clock;

/// <summary>Wall-clock time for token and session expiry in a running game.</summary>
public sealed class SystemEngineClock : IEngineClock
{
    public static readonly SystemEngineClock Instance = new();

    public DateTimeOffset UtcNow => TimeProvider.System.GetUtcNow();
}
