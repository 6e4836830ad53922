using System.Numerics;

namespace Runtime.Rendering.Particles;

/// <summary>A sphere (world position of a transform plus a radius) whose entry the trigger module reports.</summary>
public sealed record ParticleTriggerZone(Core.Transform Centre, float Radius)
{
    public bool Contains(Vector3 point) => Centre.SceneObject.IsAlive && Vector3.DistanceSquared(point, Centre.Position) <= Radius * Radius;
}
