using System.Collections;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Presentation.Animation;

/// <summary>
/// Runs animation routines whose callers have no component of their own: on one persistent object named
/// "UIAnimatorRunner", created on first use and kept for the rest of the run (a runner of a loop that is gone, or a
/// destroyed one, counts as absent).
/// </summary>
internal static class UIAnimatorRunner
{
    private static Runner? _runner;
    private static GameLoop? _runnerLoop;

    /// <summary>The runner's component: no behaviour of its own.</summary>
    public sealed class Runner : Component
    {
    }

    /// <summary>Starts <paramref name="routine"/> on the runner (its first step runs now) and returns its handle.</summary>
    public static Routine Run(IEnumerator routine)
    {
        if (_runner == null || !_runner.IsAlive || !ReferenceEquals(_runnerLoop, GameLoop.CurrentOrNull))
        {
            var host = new SceneObject("UIAnimatorRunner");
            SceneObject.MarkPersistent(host);
            _runner = host.AddComponent<Runner>();
            _runnerLoop = GameLoop.Current;
        }
        return _runner.StartRoutine(routine);
    }

    /// <summary>Stops a routine started here; an empty handle, or no runner yet, does nothing.</summary>
    public static void Stop(Routine? handle)
    {
        if (handle == null || _runner == null || !_runner.IsAlive) return;
        _runner.StopRoutine(handle);
    }
}
