using System.Numerics;

namespace Runtime.Rendering.Particles;

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(ParticleEmitParams, int)"/>; an unset value comes from the system's
/// shape and start settings. A given <see cref="RandomSeed"/> names the particle (see <see cref="ParticleState.RandomSeed"/>).
/// </summary>
public readonly record struct ParticleEmitParams(
    Vector3? Position = null,
    Vector3? Velocity = null,
    float? StartLifetime = null,
    float? StartSize = null,
    Color? StartColor = null,
    uint? RandomSeed = null);
