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

    /// <summary>Settles the answers at the end of every frame of <paramref name="loop"/>, for as long as it runs.</summary>
    public static void Attach(GameLoop loop)
    {
        if (loop.Clock is FixedStepFrameClock)
            loop.AddPhaseHandler(FramePhase.EndOfFrame, static () => EngineKit.WaitForAnswers(Bound));
    }
}
