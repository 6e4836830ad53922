using System.Collections;

namespace Client.GamePanels.Gameplay;

/// <summary>The coin particles that fly from the block to the balance readout.</summary>
public interface ICoinsParticles
{
    /// <summary>Run once for every coin that reaches the readout, on the main thread.</summary>
    event Action? OnParticleCollisionAction;

    /// <summary>Emits the coins; the routine ends when the first coins have reached their target.</summary>
    IEnumerator Play();
}
