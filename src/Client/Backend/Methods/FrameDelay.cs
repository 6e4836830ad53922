using Runtime.Tasks;

namespace Client.Backend.Methods;

/// <summary>
/// Waits counted on the frame loop's game time, for the retry service and the connectivity watch: the runtime's
/// frame-task delay, which tests may replace with a manual clock of their own.
/// </summary>
public static class FrameDelay
{
    public static Func<int, CancellationToken, Task> Milliseconds { get; set; } = static (ms, ct) => FrameTask.Delay(ms, ct);

    public static Task Wait(int milliseconds, CancellationToken cancellationToken = default) =>
        Milliseconds(milliseconds, cancellationToken);
}
