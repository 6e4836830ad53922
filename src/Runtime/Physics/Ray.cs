/*
 * Normalises the direction on construction, so GetPoint takes its distance in world units.
 */
using System.Numerics;

namespace Runtime.Physics;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        // Dividing a zero vector would give NaN, so +Z replaces it; (0, 3, 4) has length 5 and
        // becomes (0, 0.6, 0.8).
        Direction = length > 0f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
