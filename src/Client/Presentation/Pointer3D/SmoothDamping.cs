using System.Numerics;

namespace Client.Presentation.Pointer3D;

/// <summary>Critically damped smoothing toward a moving target (the feel of a dragged card following the pointer).</summary>
internal static class SmoothDamping
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> over about <paramref name="smoothTime"/>
    /// seconds; <paramref name="velocity"/> carries the state between calls. No speed limit; never overshoots.
    /// </summary>
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Passed the target: stop on it instead of swinging back.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }
}
