using System.Collections.Concurrent;
using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// The engine's own thread for asynchronous requests: one background thread taking jobs from a queue in
/// order. Each job dispatches a request and calls its callback once with the answer (never for a
/// withheld answer). Nothing a job or a callback throws leaves the thread.
/// </summary>
internal sealed class EngineWorker : IDisposable
{
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly Thread _thread;

    public EngineWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "EmbeddedEngine worker" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action job)
    {
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            EngineLog.Write("[EngineWorker] request after shut-down dropped");
        }
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                EngineLog.Write($"[EngineWorker] callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
