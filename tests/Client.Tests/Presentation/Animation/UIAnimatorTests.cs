/*
 * Checks the easing curve, the animation routines and the runner that steps them by recording what
 * the setters receive. A routine from Animate or AnimateMultiple does its first step inside
 * UIAnimatorRunner.Run, and each later frame steps it again. The expected values therefore count
 * one write for Run plus one per frame while the routine lasts. All runs share one persistent
 * runner object, so routines started in one test are stepped in the order they were started.
 */
using Client.Presentation.Animation;

namespace Client.Tests.Presentation.Animation;

public class UIAnimatorTests : PresentationLoopTest
{
    /// <summary>
    /// Each frame lasts 0.125 s, a power of two, so the summed times and the expected fractions are
    /// exact in floating point.
    /// </summary>
    public UIAnimatorTests() : base(0.125)
    {
    }

    /// <summary>
    /// Results are rounded to four decimals before comparison, because the reference values carry
    /// only that many. The second curve is symmetric, so its values pair up to 1, such as 0.1059 at
    /// 0.25 and 0.8941 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 0.25f, 1f, new[] { 0f, 0.0948f, 0.4085f, 0.8024f, 0.9605f, 0.9943f, 1f })]
    [InlineData(0.5f, 0f, 0.5f, 1f, new[] { 0f, 0.0146f, 0.1059f, 0.5f, 0.8941f, 0.9854f, 1f })]
    public void CubicBezier_with_five_Newton_steps_matches_the_reference_values(float x1, float y1, float x2, float y2, float[] expected)
    {
        float[] xs = [0f, 0.1f, 0.25f, 0.5f, 0.75f, 0.9f, 1f];
        for (var i = 0; i < xs.Length; i++)
            Assert.True(Math.Abs(MathF.Round(UIAnimator.CubicBezier(xs[i], x1, y1, x2, y2), 4) - expected[i]) < 1e-6f,
                $"x = {xs[i]}: {UIAnimator.CubicBezier(xs[i], x1, y1, x2, y2):0.0000}, expected {expected[i]}");
    }

    [Theory]
    [InlineData(0.1f, 0.98f, 0.16f, 1f)]
    [InlineData(0.22f, 1f, 0.36f, 1f)]
    public void CubicBezier_keeps_the_ends_of_every_curve(float x1, float y1, float x2, float y2)
    {
        Assert.Equal(0f, UIAnimator.CubicBezier(0f, x1, y1, x2, y2));
        // The far end is compared to five decimals, while the start must be exactly 0.
        Assert.Equal(1f, UIAnimator.CubicBezier(1f, x1, y1, x2, y2), 5);
    }

    [Fact]
    public void Zero_iterations_evaluate_the_curve_at_the_progress_itself()
    {
        var (value, _) = UIAnimator.BezierAt(0.3f, 0f, 0.1f, 1f, 1f);
        // Without Newton steps the progress 0.3 itself serves as the curve parameter, so x1 and x2
        // have no influence and only the y control points 0.1 and 1 count.
        Assert.Equal(value, UIAnimator.CubicBezier(0.3f, 0.25f, 0.1f, 0.25f, 1f, iterations: 0), 5);
    }

    [Fact]
    public void Animate_writes_each_frame_advanced_by_its_time_then_the_exact_end_never_the_start()
    {
        var writes = new List<float>();
        UIAnimatorRunner.Run(UIAnimator.Animate(null, writes.Add, 0f, 1f, 0.5f, (a, b, t) => a + (b - a) * t, t => t));
        Frames(6);
        // A frame is a quarter of the 0.5 s duration: Run writes 0.25, three frames write 0.5,
        // 0.75 and 1, and one further step writes the exact end. The remaining frames add nothing.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], writes);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Animate_without_duration_writes_the_end_once_at_start(float duration)
    {
        var writes = new List<float>();
        var handle = UIAnimatorRunner.Run(UIAnimator.Animate(null, writes.Add, 3f, 7f, duration, (a, b, t) => a + (b - a) * t, t => t));
        // The routine ends within Run, so no frame is needed and the handle is already finished.
        Assert.False(handle.IsRunning);
        Assert.Equal([7f], writes);
    }

    [Fact]
    public void AnimateMultiple_drives_all_values_with_one_clock_and_finalizes_them_in_order()
    {
        var log = new List<string>();
        var a = new UIAnimator.StyleAnimation<float> { Setter = v => log.Add($"a{v}"), From = 0, To = 10, LerpFunc = (x, y, t) => x + (y - x) * t };
        var b = new UIAnimator.StyleAnimation<float> { Setter = v => log.Add($"b{v}"), From = 10, To = 0, LerpFunc = (x, y, t) => x + (y - x) * t };
        UIAnimatorRunner.Run(UIAnimator.AnimateMultiple([a, b], 0.25f, t => t));
        Frames(3);
        // Run writes the half-way values, the first frame reaches the ends and the second writes
        // them again as the final values, in list order at each step.
        Assert.Equal(["a5", "b5", "a10", "b0", "a10", "b0"], log);
    }

    [Fact]
    public void A_stopped_routine_writes_nothing_more_and_a_routine_cannot_be_reset()
    {
        var writes = new List<float>();
        var routine = UIAnimator.Animate(null, writes.Add, 0f, 1f, 1f, (x, y, t) => x + (y - x) * t, t => t);
        var handle = UIAnimatorRunner.Run(routine);
        UIAnimatorRunner.Stop(handle);
        Frames(5);
        // The single write is the one made inside Run, before Stop was called.
        Assert.Single(writes);
        Assert.Throws<NotSupportedException>(routine.Reset);
        UIAnimatorRunner.Stop(null);
    }

    [Fact]
    public void Every_run_shares_one_persistent_runner_object()
    {
        UIAnimatorRunner.Run(UIAnimator.Animate(null, _ => { }, 0f, 1f, 1f, (x, y, t) => x + (y - x) * t, t => t));
        UIAnimatorRunner.Run(UIAnimator.Animate(null, _ => { }, 0f, 1f, 1f, (x, y, t) => x + (y - x) * t, t => t));
        var runners = Runtime.Core.SceneObject.FindObjectsOfType<UIAnimatorRunner.Runner>();
        Assert.Single(runners);
        Assert.Equal("UIAnimatorRunner", runners[0].SceneObject.Name);
        Assert.True(runners[0].SceneObject.IsPersistent);
    }

    [Fact]
    public void Two_routines_on_one_value_leave_the_later_write_until_one_ends()
    {
        var value = 0f;
        static float Lerp(float x, float y, float t) => x + (y - x) * t;
        // Started second, so stepped second: its writes win while both run; after the short one ends the long one decides.
        UIAnimatorRunner.Run(UIAnimator.Animate(null, v => value = v, 0f, 100f, 1f, Lerp, t => t));
        UIAnimatorRunner.Run(UIAnimator.Animate(null, v => value = v, 0f, -100f, 0.25f, Lerp, t => t));
        // No frame has run yet: each Run has made its first step, the long routine to 12.5 and
        // then the short one to -100 * 0.125 / 0.25 = -50.
        Assert.Equal(-50f, value, 3);
        Frames(1);
        Assert.Equal(-100f, value, 3);
        Frames(1);
        // The short routine spends this frame on its final write, so it still covers the 37.5 of
        // the long one.
        Assert.Equal(-100f, value, 3);
        Frames(1);
        // Only the long routine is left, at four steps of 0.125 s: 100 * 0.5 = 50.
        Assert.Equal(50f, value, 3);
    }
}
