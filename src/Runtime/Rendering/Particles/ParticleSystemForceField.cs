using System.Numerics;
using Runtime.Core;
using Runtime.Platform;

namespace Runtime.Rendering.Particles;

/// <summary>
/// A spherical field that pulls the particles of every system with <see cref="ParticleSystem.ExternalForcesEnabled"/>
/// towards its object's position: particles within <see cref="EndRange"/> (world units) gain <see cref="Gravity"/>
/// units per second squared towards the centre. Enabled fields on active objects act; main thread only.
/// </summary>
public sealed class ParticleSystemForceField : Component
{
    private static readonly LoopRegistry<ParticleSystemForceField> Registered = new();

    /// <summary>Enabled fields on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<ParticleSystemForceField> All => Registered.Current;

    /// <summary>Radius of the field; outside it the field does nothing.</summary>
    public float EndRange { get; set; } = 1f;

    /// <summary>Pull towards the centre in units per second squared.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>The acceleration this field gives a particle at <paramref name="position"/>.</summary>
    public Vector3 AccelerationAt(Vector3 position)
    {
        var toCentre = Transform.Position - position;
        var d = toCentre.Length();
        if (d > EndRange || d < 1e-5f) return Vector3.Zero;
        return toCentre / d * Gravity;
    }

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
