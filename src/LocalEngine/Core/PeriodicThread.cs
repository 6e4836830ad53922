namespace LocalEngine.Core;

/// <summary>
/// A background thread that runs one piece of work every interval until disposed (the world's ticks, the
/// database's upkeep). The wake-up only paces the thread; the work reads the engine clock itself. A
/// failure is logged and the next round runs; work on a disposed engine ends the thread.
/// </summary>
internal sealed class PeriodicThread : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    /// <param name="failure">Log prefix of a failed round, e.g. "[WorldTicker] tick".</param>
    public PeriodicThread(string name, TimeSpan interval, Action work, string failure)
    {
        _thread = new Thread(() => Run(interval, work, failure)) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public bool Running => _thread.IsAlive;

    private void Run(TimeSpan interval, Action work, string failure)
    {
        var token = _stop.Token;
        while (!token.WaitHandle.WaitOne(interval))
        {
            try
            {
                work();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e)
            {
                EngineLog.Write($"{failure} failed: {e.GetType().Name}: {e.Message}");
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
