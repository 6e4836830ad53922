/*
 * Draws a rotating, pulsing arc driven by routines that Begin starts and StopAll ends. Begin
 * resets the circle, fades it in and keeps the handles of the rotation and fill loops. End runs
 * FadeOut beside those loops, so the arc keeps moving while it disappears, and FadeOut finishes by
 * stopping them. A new start may come at any point of a stop, because Begin first cancels a
 * fade-out still under way.
 */
using System.Collections;
using Client.Presentation.Animation;
using Color = Runtime.Rendering.Color;
using Runtime.Routines;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// The loading indicator: a round-capped arc that turns once per 0.8 s while it grows to three quarters of a turn and
/// shrinks to 0.15 over 1.25 s each way, fading in on start and out on stop. Its routines run on the shared runner.
/// </summary>
public sealed class LoadingSpinner : VisualElement
{
    private static readonly Func<float, float> Linear = static t => t;
    private static readonly Func<float, float> FillEase = static t => UIAnimator.CubicBezier(t, 0.5f, 0f, 0.5f, 1f);
    private readonly float minFill = 0.15f;
    private readonly float maxFill = 0.75f;
    private readonly float rotationDuration = 0.8f;
    private readonly float fillDuration = 2.5f;
    private readonly float fadeDuration = 0.25f;
    /// <summary>
    /// Set by the first stop request and cleared only by Begin, so repeated stops start no second
    /// fade-out.
    /// </summary>
    private bool isStopping;
    private Routine? rotationRoutine;
    private Routine? fillRoutine;
    private Routine? fadeRoutine;

    public LoadingSpinner()
    {
        radialCircle = new RadialCircle { PickingMode = PickingMode.Ignore };
        radialCircle.SetSize(40, 40);
        radialCircle.SetStrokeWidth(5);
        Style.JustifyContent = Justify.Center;
        Style.AlignItems = Align.Center;
        HierarchyAdd(radialCircle);
    }

    public override string TypeName => nameof(LoadingSpinner);

    public RadialCircle radialCircle { get; }

    /// <summary>Running (screens start the spinner only when this is false).</summary>
    public bool isActive { get; private set; }

    internal bool IsStopping => isStopping;

    public void Start() => Begin(instant: false);

    public void StartInstant() => Begin(instant: true);

    public void Stop() => End(0.3f);

    public void StopInstant() => End(0.05f);

    public void SetColor(Color c) => radialCircle.SetColor(c);

    private void Begin(bool instant)
    {
        if (!instant) isActive = true;
        // Must come before the new loops: a fade-out left running would reach its own StopAll and
        // end them too.
        StopAll();
        radialCircle.Start = 0;
        radialCircle.End = 0;
        radialCircle.Style.Opacity = 0;
        isStopping = false;
        UIAnimatorRunner.Run(UIAnimator.Animate(null, SetOpacity, 0f, 1f, instant ? 0.01f : fadeDuration, Lerp, Linear));
        rotationRoutine = UIAnimatorRunner.Run(Rotate());
        fillRoutine = UIAnimatorRunner.Run(Fill(instant));
        if (instant) isActive = true;
    }

    private void End(float remaining)
    {
        if (isStopping) return;
        isStopping = true;
        // A null fill routine means nothing was started or StopAll has already run, so there is
        // nothing to fade.
        if (fillRoutine != null) fadeRoutine = UIAnimatorRunner.Run(FadeOut(remaining));
        isActive = false;
    }

    /// <summary>
    /// Each pass restarts at 0 degrees, which looks the same as 360, so the turn has no visible
    /// jump.
    /// </summary>
    private IEnumerator Rotate()
    {
        while (true) yield return UIAnimator.Animate(null, v => radialCircle.Style.Rotate = v, 0f, 360f, rotationDuration, Lerp, Linear);
    }

    /// <summary>
    /// An instant start skips the growth from zero and begins with the arc at its full 0.75,
    /// shrinking.
    /// </summary>
    private IEnumerator Fill(bool instant)
    {
        if (!instant) yield return FillStep(0f, maxFill);
        while (true)
        {
            yield return FillStep(maxFill, minFill);
            yield return FillStep(minFill, maxFill);
        }
    }

    /// <summary>
    /// Spreads the arc evenly around its zero point: a fill of 0.75 runs from -0.375 to 0.375.
    /// </summary>
    private IEnumerator FillStep(float a, float b) => UIAnimator.Animate(null, v =>
    {
        radialCircle.Start = -v / 2f;
        radialCircle.End = v / 2f;
    }, a, b, fillDuration / 2f, Lerp, FillEase);

    private IEnumerator FadeOut(float remaining)
    {
        // The fade takes up the end of the remaining time: 0.3 s gives a 0.05 s wait and a 0.25 s
        // fade. With 0.05 s the difference is negative, so the fade starts at once and still lasts
        // 0.25 s.
        var wait = Math.Max(remaining - fadeDuration, 0f);
        if (wait > 0f) yield return Wait.Seconds(wait);
        yield return UIAnimator.Animate(null, SetOpacity, 1f, 0f, fadeDuration, Lerp, Linear);
        StopAll();
    }

    private void StopAll()
    {
        UIAnimatorRunner.Stop(rotationRoutine);
        UIAnimatorRunner.Stop(fillRoutine);
        var fade = fadeRoutine;
        rotationRoutine = fillRoutine = fadeRoutine = null;
        // The fade-out ends by calling this from inside itself; it finishes on its own.
        if (fade != null && fade.IsRunning) UIAnimatorRunner.Stop(fade);
    }

    private void SetOpacity(float v) => radialCircle.Style.Opacity = v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
