using LocalEngine.Core;

namespace LocalEngine.Faults;

/// <summary>
/// Holds delayed answers until the engine clock reaches their time, then hands each to <c>release</c> (the
/// worker's queue), earliest first and, at the same time, in arrival order. One background thread, started with
/// the first delayed answer; it looks at the clock every few milliseconds while answers wait, so a manual clock
/// moved by a test releases them too. Answers still waiting at <see cref="Dispose"/> are dropped.
/// </summary>
internal sealed class DelayedAnswers(IEngineClock clock, Action<Action> release) : IDisposable
{
    private static readonly TimeSpan Look = TimeSpan.FromMilliseconds(5);

    private readonly object _lock = new();
    private readonly PriorityQueue<Action, (DateTimeOffset Due, long Order)> _waiting = new();
    private Thread? _thread;
    private long _arrivals;
    private bool _stopped;

    public int WaitingCount
    {
        get { lock (_lock) return _waiting.Count; }
    }

    public void Add(TimeSpan delay, Action answer)
    {
        lock (_lock)
        {
            if (_stopped) return;
            _waiting.Enqueue(answer, (clock.UtcNow + delay, _arrivals++));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "EmbeddedEngine delayed answers" };
                _thread.Start();
            }
            Monitor.PulseAll(_lock);
        }
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_lock)
        {
            _stopped = true;
            if (_waiting.Count > 0) EngineLog.Write($"[DelayedAnswers] {_waiting.Count} delayed answers dropped at shut-down");
            _waiting.Clear();
            thread = _thread;
            Monitor.PulseAll(_lock);
        }
        if (thread is not null && Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        while (true)
        {
            Action? due = null;
            lock (_lock)
            {
                while (!_stopped && due is null)
                {
                    if (_waiting.TryPeek(out _, out var at) && at.Due <= clock.UtcNow) due = _waiting.Dequeue();
                    else if (_waiting.Count == 0) Monitor.Wait(_lock);
                    else Monitor.Wait(_lock, Look);
                }
                if (_stopped) return;
            }
            release(due!);
        }
    }
}
