using Runtime.Core;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// Lets the canvas event system reach 3D objects seen through the camera on this object: when the pointer is
/// over no canvas element, a ray from this camera picks the nearest collider, and the pointer handlers on the
/// collider's object or its parents hear enter/exit, down/up and click like canvas controls. With several
/// raycasters the camera under the pointer with the highest depth is used.
/// </summary>
public sealed class PhysicsRaycaster : Component
{
    private static readonly LoopRegistry<PhysicsRaycaster> Registered = new();

    internal static IReadOnlyList<PhysicsRaycaster> All => Registered.Current;

    /// <summary>Layers the ray hits.</summary>
    public int EventMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    public Camera? EventCamera => SceneObject.GetComponent<Camera>();

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
