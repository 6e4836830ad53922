/*
 * Drives one routine as a stack of enumerators, where a yielded enumerator is pushed and run
 * before its parent goes on. Step advances the innermost one until SetWait records a real wait;
 * the scheduler then polls IsReady and calls Step again once it returns true. End-of-frame waits
 * bypass IsReady and go to a separate list of the scheduler. Ending sets IsRunning to false and
 * then runs Finish, directly from Stop between steps, or at the end of Step when the end comes
 * from inside the body.
 */
using System.Collections;
using Runtime.Core;
using Runtime.Logging;

namespace Runtime.Routines;

/// <summary>
/// Handle of a running frame-stepped routine. A routine ends when its enumerator finishes, when it is stopped
/// (<see cref="Stop"/>, <see cref="Component.StopRoutine"/>, <see cref="Component.StopAllRoutines"/>), when its owner's
/// object is deactivated or destroyed, or when it throws (the exception is logged). Stopping disposes the enumerators,
/// so their finally blocks run. Main thread only.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost enumerator last; Step advances that one while the outer ones wait for it to
    /// finish.
    /// </summary>
    private readonly List<IEnumerator> _stack = new(2);
    /// <summary>
    /// True while Step executes the body, so a Stop from inside it leaves the cleanup to Step
    /// instead of disposing an enumerator that is still running.
    /// </summary>
    private bool _stepping;
    internal WaitKind Kind;
    /// <summary>
    /// Earliest frame at which IsReady may return true, whatever the kind of wait.
    /// </summary>
    internal int ResumeFrame;
    /// <summary>
    /// Due time on the scaled or the unscaled clock, as Kind tells.
    /// </summary>
    internal double ResumeTime;
    /// <summary>
    /// A condition delegate, routine, task or custom wait. It must match Kind, because IsReady
    /// casts it by Kind.
    /// </summary>
    internal object? WaitTarget;
    internal bool ResumeWhen;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Add(body);
        IsRunning = true;
    }

    public bool IsRunning { get; private set; }

    /// <summary>The component that started the routine.</summary>
    public Component? Owner { get; }

    /// <summary>Raised once when the routine ends, however it ends.</summary>
    public event Action<Routine>? Finished;

    /// <summary>Ends the routine; nothing happens if it already ended.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (!_stepping) Finish();
    }

    internal void MarkFinished() => IsRunning = false;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        SecondsRealtime,
        Condition,
        Routine,
        Task,
        Custom,
        EndOfFrame,
    }

    internal bool IsReady(GameLoop loop)
    {
        var time = loop.TimeState;
        if (time.FrameCount < ResumeFrame) return false;
        switch (Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.Seconds:
                // The tolerance absorbs rounding: with ResumeTime 2.0, a clock at 1.9999995
                // already counts as due.
                return time.ScaledTime >= ResumeTime - 1e-6;
            case WaitKind.SecondsRealtime:
                return time.UnscaledTime >= ResumeTime - 1e-6;
            case WaitKind.Condition:
                try
                {
                    return ((Func<bool>)WaitTarget!)() == ResumeWhen;
                }
                catch (Exception e)
                {
                    Log.Exception($"[Routine] A wait condition of the routine of {Describe()} failed:", e);
                    // No step is running during this check, so Stop disposes the enumerators at
                    // once.
                    Stop();
                    return false;
                }
            case WaitKind.Routine:
                return !((Routine)WaitTarget!).IsRunning;
            case WaitKind.Task:
                // Also true for a faulted or cancelled task: the routine simply resumes, and the
                // task's exception is not rethrown here.
                return ((Task)WaitTarget!).IsCompleted;
            case WaitKind.Custom:
                try
                {
                    return !((IRoutineWait)WaitTarget!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception($"[Routine] A custom wait of the routine of {Describe()} failed:", e);
                    Stop();
                    return false;
                }
            // EndOfFrame lands here, since TickEndOfFrame steps those routines without asking.
            default:
                return false;
        }
    }

    /// <summary>Runs the routine up to its next wait. Nested enumerators run inline: a finished inner one resumes the
    /// outer one at once.</summary>
    internal void Step(GameLoop loop)
    {
        // A wait condition may have stopped the routine and still reported it ready.
        if (!IsRunning) return;
        _stepping = true;
        try
        {
            while (IsRunning)
            {
                var top = _stack[^1];
                bool more;
                try
                {
                    more = top.MoveNext();
                }
                catch (Exception e)
                {
                    // The failed enumerator stays on the stack, so Finish disposes it together
                    // with the outer ones.
                    Log.Exception($"[Routine] The routine of {Describe()} failed:", e);
                    IsRunning = false;
                    break;
                }
                // The body stopped its own routine, so the value it yielded is dropped and no wait
                // is recorded.
                if (!IsRunning) break;
                if (!more)
                {
                    // Popped before its disposal, so Finish does not dispose it a second time.
                    _stack.RemoveAt(_stack.Count - 1);
                    (top as IDisposable)?.Dispose();
                    if (_stack.Count == 0)
                    {
                        IsRunning = false;
                        break;
                    }
                    continue;
                }
                if (SetWait(top.Current, loop)) break;
            }
        }
        finally
        {
            _stepping = false;
        }
        if (!IsRunning) Finish();
    }

    /// <summary>Records what the routine waits for; false when the yielded value was a nested enumerator to run now.</summary>
    private bool SetWait(object? yielded, GameLoop loop)
    {
        var time = loop.TimeState;
        // A yield in frame 10 gives 11, so a zero-second wait or an already true condition still
        // skips to the next frame. WaitForFrames overrides this: 3 frames give 13.
        ResumeFrame = time.FrameCount + 1;
        WaitTarget = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.Frame;
                return true;
            case WaitForFrames frames:
                Kind = WaitKind.Frame;
                ResumeFrame = time.FrameCount + frames.Frames;
                return true;
            case WaitForSeconds seconds:
                Kind = seconds.Realtime ? WaitKind.SecondsRealtime : WaitKind.Seconds;
                ResumeTime = (seconds.Realtime ? time.UnscaledTime : time.ScaledTime) + seconds.Seconds;
                return true;
            case WaitForCondition condition:
                Kind = WaitKind.Condition;
                WaitTarget = condition.Condition;
                ResumeWhen = condition.ResumeWhen;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                loop.Routines.AddEndOfFrame(this);
                return true;
            case Routine other:
                // A routine waiting for its own end would never resume, so it waits one frame
                // instead.
                if (ReferenceEquals(other, this)) goto default;
                Kind = WaitKind.Routine;
                WaitTarget = other;
                return true;
            // Tested before IRoutineWait, so an object that is both runs as a nested enumerator.
            case IEnumerator nested:
                _stack.Add(nested);
                return false;
            case Task task:
                Kind = WaitKind.Task;
                WaitTarget = task;
                return true;
            case IRoutineWait custom:
                Kind = WaitKind.Custom;
                WaitTarget = custom;
                return true;
            default:
                Kind = WaitKind.Frame;
                return true;
        }
    }

    private void Finish()
    {
        // Disposes from the innermost outwards, so inner finally blocks run before outer ones; a
        // failing one is logged and the rest still get their turn.
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (_stack[i] as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception($"[Routine] Cleaning up the routine of {Describe()} failed:", e);
            }
        }
        _stack.Clear();
        WaitTarget = null;
        Owner?.RoutinesOwned?.Remove(this);
        // Detached before the call, so the handlers run once and are not kept alive by an ended
        // routine.
        var finished = Finished;
        Finished = null;
        finished?.Invoke(this);
    }

    private string Describe() => Owner?.ToString() ?? "no owner";
}
