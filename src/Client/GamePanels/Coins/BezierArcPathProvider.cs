using System.Numerics;
using Runtime.Core;
using Runtime.Logging;

namespace Client.GamePanels.Coins;

/// <summary>
/// The arc construction with its control points given by scene objects (for laying out arcs by eye); the same
/// axis rules as <see cref="StaticBezierCurveBuilder"/>, without the zero test. Keeps the last arc it built.
/// </summary>
public sealed class BezierArcPathProvider : Component
{
    public Transform? control1;
    public Transform? control2;
    public bool lockEndAtBirth;
    public bool c1UseX = true, c1UseY = true, c1UseZ = true;
    public float c1AxisLerp = 0.5f;
    public Vector3 c1Offset;
    public float c1LiftY;
    public bool c2UseX = true, c2UseY = true, c2UseZ = true;
    public float c2AxisLerp = 0.5f;
    public Vector3 c2Offset;
    public float c2LiftY;

    public bool HasLast { get; private set; }

    public StaticBezierCurveBuilder.BezierArc Last { get; private set; }

    public StaticBezierCurveBuilder.BezierArc Build(Vector3 start, Vector3 end, Vector3? endFixedIfLocked = null)
    {
        if (lockEndAtBirth && endFixedIfLocked is { } fixedEnd) end = fixedEnd;
        var chord = end - start;
        // An object standing exactly at the origin falls back to the chord point: the builder reads zero as absent.
        var config = new StaticBezierCurveBuilder.CurveConfig
        {
            control1 = control1?.Position ?? start + chord * 0.33f,
            control2 = control2?.Position ?? start + chord * 0.66f,
            c1UseX = c1UseX, c1UseY = c1UseY, c1UseZ = c1UseZ, c1AxisLerp = c1AxisLerp, c1Offset = c1Offset, c1LiftY = c1LiftY,
            c2UseX = c2UseX, c2UseY = c2UseY, c2UseZ = c2UseZ, c2AxisLerp = c2AxisLerp, c2Offset = c2Offset, c2LiftY = c2LiftY,
        };
        Log.Info("Rebuild curve");
        Last = StaticBezierCurveBuilder.Build(start, end, config);
        HasLast = true;
        return Last;
    }

    /// <summary>B(t) of four points, t not clamped.</summary>
    public static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) => StaticBezierCurveBuilder.Evaluate(p0, p1, p2, p3, t);
}
