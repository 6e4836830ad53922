using LocalEngine.Core;

namespace LocalEngine.World;

/// <summary>
/// The world's own thread: wakes every interval and lets due bots play. The wake-up only paces the
/// thread; which bot is due is read from the engine clock inside <see cref="WorldModule.Tick"/>.
/// </summary>
internal sealed class WorldTicker : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public WorldTicker(WorldModule world, TimeSpan interval)
    {
        _thread = new Thread(() => Run(world, interval)) { IsBackground = true, Name = "EmbeddedEngine world" };
        _thread.Start();
    }

    public bool Running => _thread.IsAlive;

    private void Run(WorldModule world, TimeSpan interval)
    {
        var token = _stop.Token;
        while (!token.WaitHandle.WaitOne(interval))
        {
            try
            {
                world.Tick();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e)
            {
                EngineLog.Write($"[WorldTicker] tick failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
