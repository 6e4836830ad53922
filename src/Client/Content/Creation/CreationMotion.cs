using System.Collections;
using Client.Presentation.Animation;
using Runtime.UIDocuments;

namespace Client.Content.Creation;

/// <summary>The wizard's motion: one easing curve for the sheet, the step slides and the details' height changes, and
/// the routine that moves a percentage offset along it.</summary>
internal static class CreationMotion
{
    public const float SheetIn = 0.85f, SheetOut = 0.95f, Slide = 0.95f, Height = 0.5f;

    public static float Ease(float t) => Math.Clamp(UIAnimator.CubicBezier(Math.Clamp(t, 0f, 1f), 0.1f, 0.98f, 0.16f, 1f, 5), 0f, 1f);

    public static float Lerp(float from, float to, float e) => from + (to - from) * e;

    /// <summary>Writes <paramref name="from"/> → <paramref name="to"/> percent through <paramref name="write"/> each
    /// frame over <paramref name="duration"/> seconds, then exactly <paramref name="to"/>.</summary>
    public static IEnumerator Percent(Action<Length> write, float from, float to, float duration) =>
        UIAnimator.Animate(null, write, Length.Percent(from), Length.Percent(to), duration,
            static (a, b, e) => Length.Percent(Lerp(a.Value, b.Value, e)), Ease);
}
