using System.Numerics;
using Runtime.Core;

namespace Runtime.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// The component on the collider's attached body when it has one, otherwise on the collider's own object,
    /// and failing both the nearest one on the object's parents.
    /// </summary>
    public T? FindComponent<T>() where T : class
    {
        var body = Rigidbody;
        if (body != null && body.SceneObject.GetComponent<T>() is { } onBody) return onBody;
        return Collider.SceneObject.GetComponent<T>() ?? Collider.SceneObject.GetComponentInParent<T>();
    }
}
