using System.Numerics;

namespace Client.GamePanels.Coins;

/// <summary>
/// Builds and evaluates the cubic Bezier arcs coins fly along. Stateless; any thread.
/// </summary>
public static class StaticBezierCurveBuilder
{
    private const float ZeroEpsilon = 1e-5f;

    /// <summary>
    /// The arc from <paramref name="start"/> to <paramref name="end"/>: control points from the configuration (a zero
    /// control point means the 0.33 or 0.66 point of the chord), axes not used taken between their neighbours, then
    /// the offsets and lifts.
    /// </summary>
    public static BezierArc Build(Vector3 start, Vector3 end, CurveConfig config)
    {
        var chord = end - start;
        var c1 = IsZero(config.control1) ? start + chord * 0.33f : config.control1;
        var c2 = IsZero(config.control2) ? start + chord * 0.66f : config.control2;

        var lerp1 = Math.Clamp(config.c1AxisLerp, 0f, 1f);
        var between1 = Vector3.Lerp(start, c2, lerp1);
        c1 = new Vector3(config.c1UseX ? c1.X : between1.X, config.c1UseY ? c1.Y : between1.Y, config.c1UseZ ? c1.Z : between1.Z);
        c1 += config.c1Offset;
        c1.Y += config.c1LiftY;

        var lerp2 = Math.Clamp(config.c2AxisLerp, 0f, 1f);
        var between2 = Vector3.Lerp(c1, end, lerp2);
        c2 = new Vector3(config.c2UseX ? c2.X : between2.X, config.c2UseY ? c2.Y : between2.Y, config.c2UseZ ? c2.Z : between2.Z);
        c2 += config.c2Offset;
        c2.Y += config.c2LiftY;
        return new BezierArc(start, c1, c2, end);
    }

    /// <summary>The arc with exactly these four points.</summary>
    public static BezierArc BuildSimple(Vector3 start, Vector3 end, Vector3 control1, Vector3 control2) => new(start, control1, control2, end);

    /// <summary>B(t) of four points, t not clamped.</summary>
    public static Vector3 Evaluate(Vector3 start, Vector3 c1, Vector3 c2, Vector3 end, float t)
    {
        var u = 1f - t;
        return u * u * u * start + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end;
    }

    /// <summary>B′(t) of four points, t clamped to 0..1.</summary>
    public static Vector3 Tangent(Vector3 start, Vector3 c1, Vector3 c2, Vector3 end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return 3f * u * u * (c1 - start) + 6f * u * t * (c2 - c1) + 3f * t * t * (end - c2);
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroEpsilon * ZeroEpsilon;

    /// <summary>How an arc's control points are placed; a zero control point counts as absent.</summary>
    public struct CurveConfig
    {
        public Vector3 control1;
        public Vector3 control2;
        public bool c1UseX;
        public bool c1UseY;
        public bool c1UseZ;
        public float c1AxisLerp;
        public Vector3 c1Offset;
        public float c1LiftY;
        public bool c2UseX;
        public bool c2UseY;
        public bool c2UseZ;
        public float c2AxisLerp;
        public Vector3 c2Offset;
        public float c2LiftY;

        public CurveConfig()
        {
            c1UseX = c1UseY = c1UseZ = true;
            c2UseX = c2UseY = c2UseZ = true;
            c1AxisLerp = c2AxisLerp = 0.5f;
        }

        public static CurveConfig Default => new();
    }

    /// <summary>A cubic Bezier arc.</summary>
    public readonly record struct BezierArc(Vector3 start, Vector3 c1, Vector3 c2, Vector3 end)
    {
        /// <summary>The point at <paramref name="t"/> (meant for 0..1; not clamped).</summary>
        public Vector3 Evaluate(float t) => StaticBezierCurveBuilder.Evaluate(start, c1, c2, end, t);

        /// <summary>The derivative at <paramref name="t"/>, clamped to 0..1.</summary>
        public Vector3 Tangent(float t) => StaticBezierCurveBuilder.Tangent(start, c1, c2, end, t);
    }
}
