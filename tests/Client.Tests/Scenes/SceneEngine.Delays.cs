using LocalEngine.Core;
using LocalEngine.Faults;

namespace Client.Tests.Scenes;

/// <summary>
/// A fault plan's late answers on the scene's clock: a delayed request is answered once the engine clock (which moves
/// with the frames) has passed its delay, then handed to the bridge at the next frame's start like any other answer.
/// </summary>
public sealed partial class SceneEngine
{
    private readonly List<(DateTimeOffset Due, string? Id, string? Method, string? Data, FaultKind Fault, nint Callback)> _late = [];

    /// <summary>Keeps a request its fate delays (logged as the engine logs it); false when it is answered at once.</summary>
    private bool HoldBack(FaultDecision fate, string? id, string? method, string? data, nint callback)
    {
        if (fate.Delay <= TimeSpan.Zero) return false;
        EngineLog.Write($"[EmbeddedEngine] {method}: answer delayed {fate.Delay.TotalMilliseconds:0} ms (injected fault)");
        _late.Add((Clock.UtcNow + fate.Delay, id, method, data, fate.Kind, callback));
        return true;
    }

    /// <summary>Answers the held requests whose time has come, in the order they were asked.</summary>
    private void ReleaseDue()
    {
        var now = Clock.UtcNow;
        foreach (var (_, id, method, data, fault, callback) in _late.Where(l => l.Due <= now).ToList())
        {
            var answer = Host.Answer(id, method, data, fault);
            if (answer != null) lock (_answers) _answers.Add((callback, answer));
        }
        _late.RemoveAll(l => l.Due <= now);
    }
}
