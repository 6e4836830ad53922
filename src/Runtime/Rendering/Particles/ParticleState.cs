using System.Numerics;

namespace Runtime.Rendering.Particles;

/// <summary>
/// A copy of one live particle, read with <see cref="ParticleSystem.GetParticles"/> and written back with
/// <see cref="ParticleSystem.SetParticles"/>. <see cref="RandomSeed"/> identifies the particle across frames;
/// a remaining lifetime of 0 or less ends it when written back.
/// </summary>
public struct ParticleState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;
    public uint RandomSeed;
}
