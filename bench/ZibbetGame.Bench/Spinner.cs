using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Bench;

/// <summary>Turns its object a little every frame: the typical cost of a small per-frame component.</summary>
public sealed class Spinner : Component
{
    public float Speed { get; set; } = 1f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime) * Transform.LocalRotation;
}
