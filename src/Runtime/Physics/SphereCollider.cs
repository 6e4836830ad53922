using System.Numerics;

namespace Runtime.Physics;

/// <summary>A sphere around <see cref="Center"/> (local space); its radius grows with the object's largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        var world = Transform.LocalToWorld;
        var centre = Vector3.Transform(Center, world);
        var radius = Radius * RayIntersection.MaxAxisScale(world);
        return RayIntersection.RaySphere(ray, centre, radius, out distance, out point, out normal);
    }
}
