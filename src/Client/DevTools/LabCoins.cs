using System.Collections;
using Client.GamePanels.Gameplay;
using Runtime.Core;
using Runtime.Routines;

namespace Client.DevTools;

/// <summary>Stands in for the coin particles in the lab: eight coins reach the readout a tenth of a second apart.</summary>
internal sealed class LabCoins : Component, ICoinsParticles
{
    public event Action? OnParticleCollisionAction;

    public IEnumerator Play()
    {
        for (var i = 0; i < 8; i++)
        {
            yield return Wait.Seconds(0.1f);
            OnParticleCollisionAction?.Invoke();
        }
    }
}
