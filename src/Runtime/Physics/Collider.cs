using Runtime.Platform;
using System.Numerics;
using Runtime.Core;

namespace Runtime.Physics;

/// <summary>
/// A shape ray casts can hit, in its object's transform. Enabled colliders on active objects take part in
/// <see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/>.
/// </summary>
public abstract class Collider : Component
{
    private static readonly LoopRegistry<Collider> Registered = new();

    internal static IReadOnlyList<Collider> AllColliders => Registered.Current;

    /// <summary>Layer 0..31, matched against ray cast layer masks.</summary>
    public int Layer { get; set; }

    /// <summary>The nearest <see cref="Rigidbody"/> on this object or a parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Intersects the ray with the shape; the distance is along the ray in world units.</summary>
    public abstract bool Raycast(Ray ray, out float distance, out Vector3 point, out Vector3 normal);

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
