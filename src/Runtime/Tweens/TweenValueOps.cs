using System.Numerics;

namespace Runtime.Tweens;

/// <summary>
/// Interpolation and addition for the value types the library tweens out of the box: float, double, int,
/// Vector2/3/4, Quaternion (spherical), Rect (camera viewports), the runtime's Color and raylib's Color. Other types register their own operations once
/// with <see cref="Register{T}"/>.
/// </summary>
public static class TweenValueOps
{
    static TweenValueOps()
    {
        Register<float>((a, b, t) => a + (b - a) * t, (a, b) => a + b);
        Register<double>((a, b, t) => a + (b - a) * t, (a, b) => a + b);
        Register<int>((a, b, t) => (int)MathF.Round(a + (b - a) * t), (a, b) => a + b);
        Register<Vector2>((a, b, t) => a + (b - a) * t, (a, b) => a + b);
        Register<Vector3>((a, b, t) => a + (b - a) * t, (a, b) => a + b);
        Register<Vector4>((a, b, t) => a + (b - a) * t, (a, b) => a + b);
        Register<Quaternion>(SlerpUnclamped, (a, b) => Quaternion.Normalize(a * b));
        Register<Raylib_cs.Color>(LerpColor, AddColor);
        Register<Geometry.Rect>(
            (a, b, t) => new Geometry.Rect(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t),
            (a, b) => new Geometry.Rect(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height));
        Register<Rendering.Color>(
            (a, b, t) => new Rendering.Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
            (a, b) => new Rendering.Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
    }

    /// <summary>Registers how to tween values of type <typeparamref name="T"/>.</summary>
    /// <param name="lerp">Interpolation at t; t may leave [0, 1] (overshooting eases, incremental loops).</param>
    /// <param name="add">Addition, for relative and incremental tweens; may be null.</param>
    public static void Register<T>(Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        Ops<T>.Lerp = lerp;
        Ops<T>.Add = add;
    }

    internal static Func<T, T, float, T> LerpOf<T>()
    {
        EnsureInitialised();
        return Ops<T>.Lerp ?? throw new NotSupportedException(
            $"[Tween] no interpolation registered for {typeof(T).Name}; call TweenValueOps.Register first");
    }

    internal static Func<T, T, T>? AddOf<T>()
    {
        EnsureInitialised();
        return Ops<T>.Add;
    }

    // Touching a static member runs the static constructor exactly once.
    private static readonly bool Initialised = true;

    private static void EnsureInitialised() => _ = Initialised;

    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (t >= 0 && t <= 1) return Quaternion.Slerp(a, b, t);
        // Overshooting eases: extrapolate along the same great arc.
        Quaternion delta = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(Math.Max(0, 1 - delta.W * delta.W));
        if (s < 1e-6f) return a;
        Vector3 axis = new(delta.X / s, delta.Y / s, delta.Z / s);
        return Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(axis, angle * t));
    }

    private static Raylib_cs.Color LerpColor(Raylib_cs.Color a, Raylib_cs.Color b, float t)
    {
        static byte Channel(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new Raylib_cs.Color(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    private static Raylib_cs.Color AddColor(Raylib_cs.Color a, Raylib_cs.Color b)
    {
        static byte Sum(byte x, byte y) => (byte)Math.Clamp(x + y, 0, 255);
        return new Raylib_cs.Color(Sum(a.R, b.R), Sum(a.G, b.G), Sum(a.B, b.B), Sum(a.A, b.A));
    }

    private static class Ops<T>
    {
        public static Func<T, T, float, T>? Lerp;
        public static Func<T, T, T>? Add;
    }
}
