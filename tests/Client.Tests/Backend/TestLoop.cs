using System.Collections.Concurrent;
using Client.Backend.Methods;

namespace Client.Tests.Backend;

/// <summary>
/// A single-threaded main loop for logic tests: a synchronisation context that queues continuations and a
/// manual game clock on which <see cref="FrameDelay"/> waits are counted. Steps only when told.
/// </summary>
public sealed class TestLoop : SynchronizationContext, IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly List<(double Due, TaskCompletionSource Completion, CancellationTokenRegistration Registration)> _timers = new();
    private readonly SynchronizationContext? _previous;
    private readonly Func<int, CancellationToken, Task> _previousDelay;

    public TestLoop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        _previous = Current;
        SetSynchronizationContext(this);
        _previousDelay = FrameDelay.Milliseconds;
        FrameDelay.Milliseconds = Delay;
    }

    public int ThreadId { get; }

    /// <summary>Tells whether requests are still awaiting an answer from another thread.</summary>
    public Func<bool> InFlight { get; set; } = () => false;

    /// <summary>Game time in milliseconds.</summary>
    public double NowMs { get; private set; }

    public int PendingTimers => _timers.Count;

    /// <summary>Each wait requested, in milliseconds, in order.</summary>
    public List<int> RequestedDelays { get; } = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    public Task Delay(int milliseconds, CancellationToken cancellationToken)
    {
        RequestedDelays.Add(milliseconds);
        var completion = new TaskCompletionSource();
        var registration = cancellationToken.Register(() => Post(_ => completion.TrySetCanceled(cancellationToken), null));
        _timers.Add((NowMs + Math.Max(0, milliseconds), completion, registration));
        return completion.Task;
    }

    /// <summary>Runs every queued continuation (and what they queue) on this thread.</summary>
    public void RunPending()
    {
        while (_queue.TryTake(out var work)) work.Callback(work.State);
    }

    /// <summary>Waits for work from another thread (an engine answer) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        RunPending();
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0) throw new TimeoutException("[TestLoop] the condition did not hold in time");
            if (_queue.TryTake(out var work, TimeSpan.FromMilliseconds(Math.Min(left, 200)))) work.Callback(work.State);
        }
    }

    /// <summary>Steps frames of <paramref name="frameMs"/> until <paramref name="milliseconds"/> of game time passed.</summary>
    public void Advance(double milliseconds, double frameMs = 50)
    {
        var end = NowMs + milliseconds;
        RunPending();
        while (NowMs < end)
        {
            NowMs = Math.Min(end, NowMs + frameMs);
            Step();
        }
    }

    /// <summary>Runs the loop (advancing the clock when nothing else is left) until the task ends.</summary>
    public T Run<T>(Task<T> task, double maxMs = 600000)
    {
        Drive(task, maxMs);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, double maxMs = 600000)
    {
        Drive(task, maxMs);
        task.GetAwaiter().GetResult();
    }

    private void Drive(Task task, double maxMs) => Drive(() => task.IsCompleted, maxMs);

    /// <summary>
    /// Runs the loop until the condition holds: waits for other threads while no timer is set, else moves the clock
    /// to the next due timer. Timers are only moved once every engine answer in flight has had its chance.
    /// </summary>
    public void Drive(Func<bool> done, double maxMs = 600000)
    {
        var end = NowMs + maxMs;
        RunPending();
        while (!done())
        {
            if (_timers.Count == 0 || InFlight())
            {
                // Nothing is due on the clock, or an answer is on its way: only another thread can move things on.
                RunUntil(() => done() || (_timers.Count > 0 && !InFlight()) || _queue.Count > 0);
                continue;
            }
            if (NowMs >= end) throw new TimeoutException("[TestLoop] the task did not end in the given game time");
            NowMs = Math.Min(end, _timers.Min(t => t.Due));
            Step();
        }
    }

    private void Step()
    {
        var due = _timers.Where(t => t.Due <= NowMs).ToList();
        foreach (var timer in due)
        {
            _timers.Remove(timer);
            timer.Registration.Dispose();
            timer.Completion.TrySetResult();
        }
        RunPending();
    }

    public void Dispose()
    {
        FrameDelay.Milliseconds = _previousDelay;
        SetSynchronizationContext(_previous);
        _queue.Dispose();
    }
}
