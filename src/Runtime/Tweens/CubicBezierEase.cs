namespace Runtime.Tweens;

/// <summary>
/// A CSS-style cubic Bezier timing curve through (0, 0), (x1, y1), (x2, y2), (1, 1): for a time t it finds the
/// curve parameter whose x is t (Newton steps, falling back to bisection) and returns that parameter's y.
/// </summary>
public sealed class CubicBezierEase : IEasing
{
    private readonly double _x1, _y1, _x2, _y2;

    public CubicBezierEase(float x1, float y1, float x2, float y2)
    {
        if (x1 is < 0 or > 1 || x2 is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(x1), $"[CubicBezierEase] x1 and x2 must lie in [0, 1], got {x1} and {x2}");
        _x1 = x1; _y1 = y1; _x2 = x2; _y2 = y2;
    }

    public float X1 => (float)_x1;
    public float Y1 => (float)_y1;
    public float X2 => (float)_x2;
    public float Y2 => (float)_y2;

    public float Evaluate(float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        double u = SolveForX(t);
        return (float)Bezier(u, _y1, _y2);
    }

    private static double Bezier(double u, double p1, double p2)
    {
        double v = 1 - u;
        return 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u;
    }

    private static double BezierSlope(double u, double p1, double p2)
    {
        double v = 1 - u;
        return 3 * v * v * p1 + 6 * v * u * (p2 - p1) + 3 * u * u * (1 - p2);
    }

    private double SolveForX(double x)
    {
        double u = x;
        for (int i = 0; i < 8; i++)
        {
            double err = Bezier(u, _x1, _x2) - x;
            if (Math.Abs(err) < 1e-7) return u;
            double slope = BezierSlope(u, _x1, _x2);
            if (Math.Abs(slope) < 1e-6) break;
            u -= err / slope;
        }
        // x(u) is monotonic for x1, x2 in [0, 1], so bisection always converges.
        double lo = 0, hi = 1;
        u = x;
        for (int i = 0; i < 60; i++)
        {
            double bx = Bezier(u, _x1, _x2);
            if (Math.Abs(bx - x) < 1e-7) break;
            if (bx < x) lo = u; else hi = u;
            u = (lo + hi) / 2;
        }
        return u;
    }
}
