using System.Numerics;

namespace Runtime.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, out float distance, out Vector3 point, out Vector3 normal) =>
        RayIntersection.RayOrientedBox(ray, Transform.LocalToWorld, Center, Size, out distance, out point, out normal);
}
