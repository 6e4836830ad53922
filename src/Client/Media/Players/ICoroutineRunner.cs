using System.Collections;
using Runtime.Routines;

namespace Client.Media.Players;

/// <summary>Whoever runs a player's per-frame routine on the main loop.</summary>
public interface ICoroutineRunner
{
    Routine? StartCoroutineOnRunner(IEnumerator routine);

    void StopCoroutineOnRunner(Routine? routine);
}
