using System.Numerics;
using Runtime.Tweens;

namespace Runtime.Rendering.Lines;

/// <summary>
/// Builds a triangle strip along a polyline: two vertices per point, offset sideways by half the width at that
/// point, the width read from a curve over the fraction of the path's length (0 at the first point, 1 at the
/// last). Pure; the line renderer turns the result into a mesh.
/// </summary>
public static class LineStrip
{
    /// <summary>
    /// Fills <paramref name="vertices"/>, <paramref name="uvs"/> and <paramref name="colors"/> (2 per point) and
    /// <paramref name="indices"/> (6 per segment). Sideways is across the tangent and <paramref name="normal"/>,
    /// or, when <paramref name="viewPosition"/> is given, across the tangent and the direction to the viewer.
    /// </summary>
    public static void Build(IReadOnlyList<Vector3> points, AnimationCurve widthCurve, float widthMultiplier,
        Color startColor, Color endColor, Vector3 normal, Vector3? viewPosition,
        Vector3[] vertices, Vector2[] uvs, Color[] colors, ushort[] indices)
    {
        int n = points.Count;
        if (n < 2) return;
        float total = 0;
        Span<float> lengths = n <= 512 ? stackalloc float[n] : new float[n];
        lengths[0] = 0;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            lengths[i] = total;
        }
        Vector3 lastSide = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            Vector3 prev = points[Math.Max(0, i - 1)];
            Vector3 next = points[Math.Min(n - 1, i + 1)];
            Vector3 tangent = next - prev;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitX;
            Vector3 across = viewPosition is { } eye ? eye - points[i] : normal;
            Vector3 side = Vector3.Cross(tangent, across);
            // A tangent parallel to the normal gives no side: keep the previous one so the strip does not pinch.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            float u = total > 0 ? lengths[i] / total : i / (float)(n - 1);
            float half = widthCurve.Evaluate(u) * widthMultiplier * 0.5f;
            vertices[2 * i] = points[i] + side * half;
            vertices[2 * i + 1] = points[i] - side * half;
            uvs[2 * i] = new Vector2(u, 0);
            uvs[2 * i + 1] = new Vector2(u, 1);
            Color c = Color.Lerp(startColor, endColor, u);
            colors[2 * i] = c;
            colors[2 * i + 1] = c;
        }
        for (int s = 0; s < n - 1; s++)
        {
            int v = 2 * s, k = 6 * s;
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)(v + 1);
            indices[k + 4] = (ushort)(v + 3);
            indices[k + 5] = (ushort)(v + 2);
        }
    }
}
