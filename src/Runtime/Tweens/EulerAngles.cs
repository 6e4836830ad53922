using System.Numerics;

namespace Runtime.Tweens;

/// <summary>
/// Euler angles in degrees (x pitch, y yaw, z roll), applied z first, then x, then y — the order used for the
/// scene's local rotations, so a rotation "about z only" is a plain roll.
/// </summary>
public static class EulerAngles
{
    /// <summary>The rotation for Euler angles in degrees (same convention as <see cref="Core.Transform.LocalEulerAngles"/>).</summary>
    public static Quaternion ToQuaternion(Vector3 degrees) => Core.Transform.EulerToQuaternion(degrees);

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 FromQuaternion(Quaternion q) => Core.Transform.QuaternionToEuler(q);

    /// <summary>An angle difference wrapped to (−180, 180].</summary>
    public static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
