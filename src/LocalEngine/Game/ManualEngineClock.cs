using LocalEngine.Core;

namespace LocalEngine.Game;

/// <summary>A clock that moves only when told; the console play-through and tests use it.</summary>
public sealed class ManualEngineClock(DateTimeOffset start) : IEngineClock
{
    public DateTimeOffset UtcNow { get; private set; } = start;

    public void Advance(TimeSpan by) => UtcNow += by;
}
