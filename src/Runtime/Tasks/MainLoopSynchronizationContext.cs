using Runtime.Core;
using Runtime.Logging;

namespace Runtime.Tasks;

/// <summary>
/// The main loop's synchronization context: <see cref="Post"/> queues work from any thread (the engine library's
/// callback thread, the thread pool), and the loop runs the queue in its MainLoopQueue phase, so every await that
/// started on the main thread resumes there. Work posted while the queue is being run runs in the same phase, up to a
/// few rounds, so a chain of awaits completes in one frame; an endless chain (a loop of bare Task.Yield) moves on to
/// the next frame instead of freezing it.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private const int MaxRoundsPerPump = 16;

    private readonly GameLoop _loop;
    private readonly object _gate = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = [];
    private List<(SendOrPostCallback Callback, object? State)> _running = [];

    internal MainLoopSynchronizationContext(GameLoop loop)
    {
        _loop = loop;
    }

    /// <summary>Work items waiting for the next pump.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Queues <paramref name="callback"/> for the main loop. Any thread.</summary>
    public override void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate) _queue.Add((callback, state));
    }

    /// <summary>Runs at once on the main thread; from another thread, queues the work and blocks until the main loop
    /// has run it (so never call it from a thread the main loop waits for).</summary>
    public override void Send(SendOrPostCallback callback, object? state)
    {
        if (_loop.IsMainThread)
        {
            callback(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues an action for the main loop. Any thread.</summary>
    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>Runs the queued work; called by the loop. Returns the number of items run.</summary>
    internal int Pump()
    {
        var ran = 0;
        for (var round = 0; round < MaxRoundsPerPump; round++)
        {
            lock (_gate)
            {
                if (_queue.Count == 0) break;
                (_queue, _running) = (_running, _queue);
            }
            foreach (var (callback, state) in _running)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Log.Exception("[MainLoop] A queued continuation failed:", e);
                }
                ran++;
            }
            _running.Clear();
        }
        return ran;
    }
}
