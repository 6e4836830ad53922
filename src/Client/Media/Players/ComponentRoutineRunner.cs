using System.Collections;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Media.Players;

/// <summary>Runs routines on a given component; does nothing once that component is gone.</summary>
public sealed class ComponentRoutineRunner(Component component) : ICoroutineRunner
{
    public Routine? StartCoroutineOnRunner(IEnumerator routine) => component.IsAlive ? component.StartRoutine(routine) : null;

    public void StopCoroutineOnRunner(Routine? routine)
    {
        if (component.IsAlive) component.StopRoutine(routine);
    }
}
