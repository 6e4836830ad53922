using LocalEngine.Core;

namespace LocalEngine.World;

/// <summary>
/// The world's own thread: wakes every interval and lets due bots play. The wake-up only paces the
/// thread; which bot is due is read from the engine clock inside <see cref="WorldModule.Tick"/>.
/// </summary>
internal sealed class WorldTicker(WorldModule world, TimeSpan interval) : IDisposable
{
    private readonly PeriodicThread _thread = new("EmbeddedEngine world", interval, () => world.Tick(), "[WorldTicker] tick");

    public bool Running => _thread.Running;

    public void Dispose() => _thread.Dispose();
}
