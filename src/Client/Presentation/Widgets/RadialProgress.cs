/*
 * Wraps a single circle and drives its end point and colour, either at once or through UIAnimator
 * routines started on UIAnimatorRunner. The circle holds the state: Progress reads and writes its
 * End, and colour fades start from its current color. SetProgress and SetColorSmooth both treat a
 * duration of zero or less as an immediate change.
 */
using Client.Presentation.Animation;
using Color = Runtime.Rendering.Color;
using Runtime.Routines;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>A progress ring: one <see cref="RadialCircle"/> whose end follows <see cref="Progress"/>, with an animated
/// value and a smooth colour change (at most one colour change runs; value animations are not tracked).</summary>
public sealed class RadialProgress : VisualElement
{
    /// <summary>The lime of an active ring, shared by all rings.</summary>
    public static Color colorActive = new(0.77f, 1f, 0f, 1f);

    private static readonly Func<float, float> DefaultEase = static t => UIAnimator.CubicBezier(t, 0.25f, 0.1f, 0.25f, 1f);
    /// <summary>
    /// Kept after a fade has finished, so Stop may be handed null or a completed routine.
    /// </summary>
    private Routine? colorAnimRoutine;

    public RadialProgress()
    {
        // The start stays at 0, so End alone is the progress; the circle ignores picking.
        radialCircle = new RadialCircle { PickingMode = PickingMode.Ignore, Start = 0, End = 0 };
        HierarchyAdd(radialCircle);
    }

    public override string TypeName => nameof(RadialProgress);

    public RadialCircle radialCircle { get; }

    public float Progress
    {
        get => radialCircle.End;
        set
        {
            radialCircle.End = Math.Clamp(value, 0f, 1f);
            radialCircle.MarkDirtyRepaint();
        }
    }

    public void SetProgress(float t, float duration = 0f, Func<float, float>? easing = null)
    {
        radialCircle.Start = 0;
        radialCircle.MarkDirtyRepaint();
        t = Math.Clamp(t, 0f, 1f);
        if (duration <= 0f)
        {
            Progress = t;
            return;
        }
        // Starts from the value shown now, so a new target continues without a jump. The clamp on
        // x keeps an overshooting easing between the two ends: from 0.2 to 0.6, x = 0.5 gives 0.4
        // and x = 1.1 gives 0.6.
        UIAnimatorRunner.Run(UIAnimator.Animate(() => Progress, v => Progress = v, radialCircle.End, t, duration,
            static (a, b, x) => a + (b - a) * Math.Clamp(x, 0f, 1f), easing ?? DefaultEase));
    }

    public void SetSize(int width, int height) => radialCircle.SetSize(width, height);

    public void SetColor(Color c) => radialCircle.SetColor(c);

    public void SetStrokeWidth(float strokeWidth) => radialCircle.SetStrokeWidth(Math.Max(strokeWidth, 1f));

    public void SetColorSmooth(Color to, float duration, Func<float, float>? easing = null)
    {
        // Stopped before the duration check, because a running fade would otherwise overwrite an
        // immediate colour on its next step.
        UIAnimatorRunner.Stop(colorAnimRoutine);
        colorAnimRoutine = null;
        if (duration <= 0f)
        {
            radialCircle.SetColor(to);
            return;
        }
        colorAnimRoutine = UIAnimatorRunner.Run(UIAnimator.Animate(() => radialCircle.color, radialCircle.SetColor, radialCircle.color, to, duration,
            static (a, b, x) => Color.Lerp(a, b, x), easing ?? DefaultEase));
    }

    public void SetActiveColor() => SetColorSmooth(colorActive, 0.6f);
}
