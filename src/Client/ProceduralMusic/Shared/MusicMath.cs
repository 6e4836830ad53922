namespace Client.ProceduralMusic.Shared;

/// <summary>The engine's small number helpers, shared by the clock, the modules and the renderers.</summary>
public static class MusicMath
{
    /// <summary>x − floor(x / n) × n in single precision, clamped to [0, n]: wraps a counter into a cycle of n.</summary>
    public static float Repeat(float x, float n)
    {
        if (n == 0f) return 0f;
        return Math.Clamp(x - MathF.Floor(x / n) * n, 0f, n);
    }

    /// <summary><see cref="Repeat(float, float)"/> of integers (a cycle index).</summary>
    public static int Repeat(int x, int n) => n <= 0 ? 0 : (int)Repeat((float)x, n);

    public static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    public static float Frac(float x) => x - MathF.Floor(x);

    public static double LerpDouble(double a, double b, double t) => a + (b - a) * t;

    public static double InverseLerpDouble(double a, double b, double v) => a == b ? 0 : (v - a) / (b - a);
}
