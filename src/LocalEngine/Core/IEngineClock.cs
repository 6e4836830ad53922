namespace LocalEngine.Core;

/// <summary>The only source of time inside the engine, so expiry and the world's timers are testable.</summary>
public interface IEngineClock
{
    DateTimeOffset UtcNow { get; }
}
