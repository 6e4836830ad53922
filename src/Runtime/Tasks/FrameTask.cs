using Runtime.Core;

namespace Runtime.Tasks;

/// <summary>
/// Awaitables counted on the frame loop rather than the wall clock: they complete in the MainLoopQueue phase of the
/// frame at which their time has come, and their continuations run on the main loop in that same phase (awaits
/// started on the main thread capture <see cref="MainLoopSynchronizationContext"/>). Nothing completes while no frames
/// run. A cancelled token fails the task with <see cref="OperationCanceledException"/>; pass the owner's
/// <see cref="Component.DestroyCancellationToken"/> so destroying the owner ends its waits.
/// For hand-made completion sources use <see cref="CreateCompletionSource{T}"/>: it sets
/// RunContinuationsAsynchronously, so completing it from another thread (the engine library's callback) resumes the
/// awaiting code on the main loop rather than on that thread.
/// </summary>
public static class FrameTask
{
    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) => Frames(1, cancellationToken);

    /// <summary>Completes <paramref name="frames"/> frames from now (0: already complete).</summary>
    public static Task Frames(int frames, CancellationToken cancellationToken = default)
    {
        if (frames <= 0) return cancellationToken.IsCancellationRequested ? Task.FromCanceled(cancellationToken) : Task.CompletedTask;
        var loop = GameLoop.Current;
        return loop.Waiters.Add(FrameWaiters.Kind.Frame, loop.TimeState.FrameCount + frames, 0, null, cancellationToken);
    }

    /// <summary>Completes on the first frame after <paramref name="millisecondsDelay"/> ms of scaled frame time.</summary>
    public static Task Delay(int millisecondsDelay, CancellationToken cancellationToken = default) =>
        DelaySeconds(millisecondsDelay / 1000f, ignoreTimeScale: false, cancellationToken);

    /// <summary>Completes on the first frame after <paramref name="millisecondsDelay"/> ms of frame time, unscaled when
    /// <paramref name="ignoreTimeScale"/>.</summary>
    public static Task Delay(int millisecondsDelay, bool ignoreTimeScale, CancellationToken cancellationToken = default) =>
        DelaySeconds(millisecondsDelay / 1000f, ignoreTimeScale, cancellationToken);

    /// <summary>Completes on the first frame after <paramref name="seconds"/> of scaled frame time.</summary>
    public static Task DelaySeconds(float seconds, CancellationToken cancellationToken = default) =>
        DelaySeconds(seconds, ignoreTimeScale: false, cancellationToken);

    /// <summary>Completes on the first frame after <paramref name="seconds"/> of frame time, unscaled when
    /// <paramref name="ignoreTimeScale"/>. Never completes in the frame of the call.</summary>
    public static Task DelaySeconds(float seconds, bool ignoreTimeScale, CancellationToken cancellationToken = default)
    {
        var loop = GameLoop.Current;
        var time = loop.TimeState;
        var due = (ignoreTimeScale ? time.UnscaledTime : time.ScaledTime) + Math.Max(0, seconds);
        var kind = ignoreTimeScale ? FrameWaiters.Kind.Unscaled : FrameWaiters.Kind.Scaled;
        return loop.Waiters.Add(kind, time.FrameCount + 1, due, null, cancellationToken);
    }

    /// <summary>Completes on the first frame (from the next one) at which <paramref name="condition"/> is true; a
    /// condition that is already true completes at once. A throwing condition fails the task.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        if (condition()) return Task.CompletedTask;
        var loop = GameLoop.Current;
        return loop.Waiters.Add(FrameWaiters.Kind.Condition, loop.TimeState.FrameCount + 1, 0, condition, cancellationToken);
    }

    /// <summary>Completes once <paramref name="condition"/> is false.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), cancellationToken);
    }

    /// <summary>Continues on the main loop: at once on the main thread, else in the next MainLoopQueue phase.</summary>
    public static MainThreadAwaitable SwitchToMainThread(CancellationToken cancellationToken = default) =>
        new(GameLoop.Current, cancellationToken);

    /// <summary>Gives the frame back: continues in the next frame.</summary>
    public static Task Yield(CancellationToken cancellationToken = default) => NextFrame(cancellationToken);

    /// <summary>A completion source whose continuations never run inline in the completing thread.</summary>
    public static TaskCompletionSource<T> CreateCompletionSource<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A completion source without a result; see <see cref="CreateCompletionSource{T}"/>.</summary>
    public static TaskCompletionSource CreateCompletionSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
