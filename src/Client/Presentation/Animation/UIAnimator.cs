using System.Collections;
using Runtime.Timing;

namespace Client.Presentation.Animation;

/// <summary>
/// Frame-stepped animations of one interface value (opacity, rotation, translation, a length, a colour) from a start
/// to an end value, shaped by an easing. The animator never reads a style: the caller passes the values, how to
/// interpolate them and how to write the result. Routines are returned not running; start them on
/// <see cref="UIAnimatorRunner.Run"/> or on a component of the caller.
/// </summary>
internal static class UIAnimator
{
    /// <summary>One animated value driven by <see cref="AnimateMultiple"/>.</summary>
    public interface IStyleAnimation
    {
        void LerpAndApply(float easedT);

        void FinalizeValue();
    }

    /// <summary>A value of type T moved by a shared clock; the caller fills the fields.</summary>
    public sealed class StyleAnimation<T> : IStyleAnimation
    {
        /// <summary>Kept for callers; the animator never calls it.</summary>
        public Func<T>? Getter;
        public Action<T> Setter = null!;
        public T From = default!;
        public T To = default!;
        public Func<T, T, float, T> LerpFunc = null!;

        public void LerpAndApply(float easedT) => Setter(LerpFunc(From, To, easedT));

        public void FinalizeValue() => Setter(To);
    }

    /// <summary>
    /// A routine that writes <c>setter(lerpFunc(from, to, easing(p)))</c> each frame, p = elapsed / duration with the
    /// frame's delta time added before each write, and one frame after p reaches 1 writes <paramref name="to"/> exactly.
    /// The start value itself is never written; a duration of 0 or less writes <paramref name="to"/> in the first step.
    /// </summary>
    public static IEnumerator Animate<T>(Func<T>? getter, Action<T> setter, T from, T to, float duration, Func<T, T, float, T> lerpFunc, Func<float, float> easing) =>
        new EasedRoutine(e => setter(lerpFunc(from, to, e)), () => setter(to), duration, easing);

    /// <summary>Drives every animation of the list with one clock and one easing; at the end each writes its end value.</summary>
    public static IEnumerator AnimateMultiple(IReadOnlyList<IStyleAnimation> animations, float duration, Func<float, float> easing) =>
        new EasedRoutine(
            e =>
            {
                for (var i = 0; i < animations.Count; i++) animations[i].LerpAndApply(e);
            },
            () =>
            {
                for (var i = 0; i < animations.Count; i++) animations[i].FinalizeValue();
            },
            duration, easing);

    /// <summary>
    /// The eased value for progress <paramref name="x"/> on the cubic-Bezier timing curve through (0, 0), (x1, y1),
    /// (x2, y2), (1, 1): t starts at x and takes up to <paramref name="iterations"/> Newton steps (clamped to 0..1,
    /// stopping early only when the slope vanishes); the result is the curve's y at t. 32-bit arithmetic throughout.
    /// </summary>
    public static float CubicBezier(float x, float x1, float y1, float x2, float y2, int iterations = 5)
    {
        var t = x;
        for (var i = 0; i < iterations; i++)
        {
            var u = 1f - t;
            var slope = 3f * u * u * x1 + 6f * u * t * (x2 - x1) + 3f * t * t * (1f - x2);
            if (MathF.Abs(slope) < 0.000001f) break;
            var xt = 3f * u * u * t * x1 + 3f * u * t * t * x2 + t * t * t;
            t -= (xt - x) / slope;
            if (t > 1f) t = 1f;
            else if (t < 0f) t = 0f;
        }
        var v = 1f - t;
        return 3f * v * v * t * y1 + 3f * v * t * t * y2 + t * t * t;
    }

    private static float Bezier(float t, float a, float b, float c, float d)
    {
        var u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    private static float BezierDerivative(float t, float a, float b, float c, float d)
    {
        var u = 1f - t;
        return 3f * u * u * (b - a) + 6f * u * t * (c - b) + 3f * t * t * (d - c);
    }

    /// <summary>The general one-dimensional forms, kept beside <see cref="CubicBezier"/>, which inlines them.</summary>
    internal static (float Value, float Slope) BezierAt(float t, float a, float b, float c, float d) =>
        (Bezier(t, a, b, c, d), BezierDerivative(t, a, b, c, d));

    /// <summary>Writes the eased progress each frame and, one frame after it reached 1, the end.</summary>
    private sealed class EasedRoutine(Action<float> apply, Action finish, float duration, Func<float, float> easing) : IEnumerator
    {
        private float _elapsed;
        private bool _done;

        public object? Current => null;

        public bool MoveNext()
        {
            if (_done) return false;
            if (_elapsed >= duration)
            {
                _done = true;
                finish();
                return false;
            }
            _elapsed += Time.DeltaTime;
            apply(easing(Math.Clamp(_elapsed / duration, 0f, 1f)));
            return true;
        }

        public void Reset() => throw new NotSupportedException("[UIAnimator] An animation routine cannot be reset");
    }
}
