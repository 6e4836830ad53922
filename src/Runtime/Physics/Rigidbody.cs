using Runtime.Core;

namespace Runtime.Physics;

/// <summary>
/// Marks an object as one body for its child colliders: a hit on any of them is a hit on this object
/// (<see cref="RaycastHit.FindComponent{T}"/> looks here first). No simulation runs.
/// </summary>
public sealed class Rigidbody : Component;
