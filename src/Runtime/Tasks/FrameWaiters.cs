/*
 * Holds the pending waits behind FrameTask and completes their tasks as frames pass. Add puts a
 * waiter in _incoming under the lock; Tick moves it to _active and tests it there outside the
 * lock, so a condition may itself start a wait, which is first tested in the next Tick.
 * Cancellation completes the task directly from the token's callback, and Tick then only drops the
 * waiter.
 */
using Runtime.Core;

namespace Runtime.Tasks;

/// <summary>Frame-counted awaits of one loop, completed in its MainLoopQueue phase before the queue is pumped.</summary>
internal sealed class FrameWaiters(GameLoop loop)
{
    private readonly object _gate = new();
    private readonly List<Waiter> _incoming = [];
    private readonly List<Waiter> _active = [];

    internal enum Kind
    {
        Frame,
        Scaled,
        Unscaled,
        Condition,
    }

    public int Count => _active.Count;

    public Task Add(Kind kind, int frame, double time, Func<bool>? condition, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var waiter = new Waiter(kind, frame, time, condition);
        if (token.CanBeCanceled)
        {
            // Registered before the waiter is queued, so Tick finds the registration already set
            // when it disposes it.
            waiter.Registration = token.Register(static s =>
            {
                var (w, t) = ((Waiter, CancellationToken))s!;
                w.Source.TrySetCanceled(t);
            }, (waiter, token));
        }
        lock (_gate) _incoming.Add(waiter);
        return waiter.Source.Task;
    }

    public void Tick()
    {
        lock (_gate)
        {
            if (_incoming.Count > 0)
            {
                _active.AddRange(_incoming);
                _incoming.Clear();
            }
        }
        if (_active.Count == 0) return;
        var time = loop.TimeState;
        var removed = 0;
        foreach (var w in _active)
        {
            if (w.Source.Task.IsCompleted)
            {
                w.Done = true;
                removed++;
                continue;
            }
            // The earliest frame for each kind: DelaySeconds(0) called in frame 10 has Frame 11,
            // so it cannot complete in frame 10.
            if (time.FrameCount < w.Frame) continue;
            bool ready;
            try
            {
                // The tolerance accepts a time just short of due: 1.9999995 counts as having
                // reached 2.0.
                ready = w.Kind switch
                {
                    Kind.Frame => true,
                    Kind.Scaled => time.ScaledTime >= w.Time - 1e-6,
                    Kind.Unscaled => time.UnscaledTime >= w.Time - 1e-6,
                    _ => w.Condition!(),
                };
            }
            catch (Exception e)
            {
                // A throwing condition fails its own task only; the loop goes on to the other
                // waiters.
                w.Source.TrySetException(e);
                ready = false;
                w.Done = true;
            }
            if (ready)
            {
                w.Source.TrySetResult();
                w.Done = true;
            }
            if (w.Done)
            {
                w.Registration.Dispose();
                removed++;
            }
        }
        // Removed after the loop, since changing the list inside the foreach would make it throw.
        if (removed > 0) _active.RemoveAll(static w => w.Done);
    }

    private sealed class Waiter(Kind kind, int frame, double time, Func<bool>? condition)
    {
        /// <summary>
        /// Keeps awaiting code from running inline inside Tick or the thread that cancels.
        /// </summary>
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly Kind Kind = kind;
        public readonly int Frame = frame;
        public readonly double Time = time;
        public readonly Func<bool>? Condition = condition;
        public CancellationTokenRegistration Registration;
        public bool Done;
    }
}
