/*
 * Holds lights in fixed-size arrays, filled from index 0, with a count for each kind.
 * Light.Collect calls Clear, sets Ambient, then adds the enabled lights in order, so the first
 * ones win the slots.
 */
using System.Numerics;

namespace Runtime.Rendering;

/// <summary>The lights of one camera pass as the lit shader reads them.</summary>
public sealed class LightingState
{
    public const int MaxDirectional = 2;
    public const int MaxPoint = 4;

    public Vector3 Ambient { get; set; } = new(0.25f, 0.25f, 0.28f);
    public int DirectionalCount { get; private set; }
    public int PointCount { get; private set; }
    internal Vector3[] DirectionalDirections { get; } = new Vector3[MaxDirectional];
    internal Vector3[] DirectionalColors { get; } = new Vector3[MaxDirectional];
    internal Vector3[] PointPositions { get; } = new Vector3[MaxPoint];
    internal Vector3[] PointColors { get; } = new Vector3[MaxPoint];
    internal float[] PointRanges { get; } = new float[MaxPoint];

    /// <summary>
    /// Resets only the counts: old array entries stay until overwritten, so read only indices below
    /// the count. Ambient is kept too.
    /// </summary>
    public void Clear()
    {
        DirectionalCount = 0;
        PointCount = 0;
    }

    /// <summary>Adds a light travelling along <paramref name="direction"/>; beyond the limit it is ignored.</summary>
    public bool AddDirectional(Vector3 direction, Color color, float intensity)
    {
        if (DirectionalCount >= MaxDirectional) return false;
        // Normalizing a zero vector would give NaN, so a zero direction becomes straight down.
        DirectionalDirections[DirectionalCount] = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        // Intensity is folded into the colour unclamped: red 0.5 at intensity 3 stores 1.5. Alpha
        // is dropped.
        DirectionalColors[DirectionalCount] = new Vector3(color.R, color.G, color.B) * intensity;
        DirectionalCount++;
        return true;
    }

    public bool AddPoint(Vector3 position, Color color, float intensity, float range)
    {
        if (PointCount >= MaxPoint) return false;
        PointPositions[PointCount] = position;
        PointColors[PointCount] = new Vector3(color.R, color.G, color.B) * intensity;
        // Keeps a zero or negative range positive: 0 is stored as 0.001.
        PointRanges[PointCount] = MathF.Max(range, 0.001f);
        PointCount++;
        return true;
    }
}
