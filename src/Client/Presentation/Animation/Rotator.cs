using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Presentation.Animation;

/// <summary>Spins its object 60 degrees per second about each of its three axes.</summary>
internal sealed class Rotator : Component
{
    protected override void Update()
    {
        var radians = 60f * Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(radians, radians, radians);
    }
}
