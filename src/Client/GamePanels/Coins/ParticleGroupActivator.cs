using Client.BlockStack.Blocks;
using Runtime.Core;
using Runtime.Rendering.Particles;

namespace Client.GamePanels.Coins;

/// <summary>Plays a group of particle systems together (the limit column's coin burst).</summary>
public sealed class ParticleGroupActivator : Component, IParticleGroup
{
    public ParticleSystem[] _particleSystems = [];

    public void PlayGroup()
    {
        foreach (var system in _particleSystems) system.Play();
    }

    void IParticleGroup.Play() => PlayGroup();
}
