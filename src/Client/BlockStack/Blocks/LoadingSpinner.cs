using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Client.BlockStack.Blocks;

/// <summary>Turns the loading marker of a block while its game is fetched.</summary>
public sealed class LoadingSpinner : Component
{
    public float DegreesPerSecond = 180f;

    protected override void Update()
    {
        var radians = DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(radians, radians * 0.5f, 0f);
    }
}
