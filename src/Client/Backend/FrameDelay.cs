namespace Client.Backend;

/// <summary>
/// Waits counted on the frame loop's game time, for the retry service and the connectivity watch. The app
/// points <see cref="Milliseconds"/> at the runtime's frame-task delay; tests point it at a manual clock.
/// </summary>
public static class FrameDelay
{
    public static Func<int, CancellationToken, Task> Milliseconds { get; set; } = static (_, _) =>
        throw new InvalidOperationException("[FrameDelay] no frame clock is wired; the app start-up sets one");

    public static Task Wait(int milliseconds, CancellationToken cancellationToken = default) =>
        Milliseconds(milliseconds, cancellationToken);
}
