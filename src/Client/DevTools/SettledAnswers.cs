using Client.Backend.Native;
using Runtime.Core;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>
/// For runs shot on fixed frames (--fixed-step; attached by the composition root): on a fixed-step clock, a frame does
/// not end before the engine and media requests pending in it have their answers, so each answer reaches its caller in
/// the next frame however busy the machine is, and the screens come out the same on a slow machine. A request left
/// unanswered for <see cref="Bound"/> is not waited for again. On a real clock it does nothing.
/// </summary>
internal static class SettledAnswers
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Settles the answers at the end of every frame until the result is disposed (or the loop ends).</summary>
    public static IDisposable Attach(GameLoop loop) =>
        loop.Clock is FixedStepFrameClock
            ? loop.AddPhaseHandler(FramePhase.EndOfFrame, static () => EngineKit.WaitForAnswers(Bound))
            : Nothing.Instance;

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }
}
