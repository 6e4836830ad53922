/*
 * Compares the easing functions, the cubic Bézier solver and keyframe curves with known numbers.
 * Each ease is sampled at 0.25 and 0.8, one point in each half, so both branches of the in-out
 * forms are reached, and a separate test pins the two ends. Tolerances are given as decimal places
 * and are looser where the expected values themselves are rounded.
 */
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class EaseFunctionsTests
{
    // Reference values from the standard closed forms (Back overshoot 1.70158, Elastic period 0.3 / 0.45 in-out,
    // Bounce 7.5625 / 2.75), computed independently of this code.
    [Theory]
    [InlineData(Ease.InSine, 0.25f, 0.076120f)]
    [InlineData(Ease.InSine, 0.8f, 0.690983f)]
    [InlineData(Ease.OutSine, 0.25f, 0.382683f)]
    [InlineData(Ease.OutSine, 0.8f, 0.951057f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InOutSine, 0.8f, 0.904508f)]
    [InlineData(Ease.InQuad, 0.25f, 0.062500f)]
    [InlineData(Ease.InQuad, 0.8f, 0.640000f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.437500f)]
    [InlineData(Ease.OutQuad, 0.8f, 0.960000f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125000f)]
    [InlineData(Ease.InOutQuad, 0.8f, 0.920000f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.InCubic, 0.8f, 0.512000f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.OutCubic, 0.8f, 0.992000f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.062500f)]
    [InlineData(Ease.InOutCubic, 0.8f, 0.968000f)]
    [InlineData(Ease.InQuart, 0.25f, 0.003906f)]
    [InlineData(Ease.InQuart, 0.8f, 0.409600f)]
    [InlineData(Ease.OutQuart, 0.25f, 0.683594f)]
    [InlineData(Ease.OutQuart, 0.8f, 0.998400f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.031250f)]
    [InlineData(Ease.InOutQuart, 0.8f, 0.987200f)]
    [InlineData(Ease.InQuint, 0.25f, 0.000977f)]
    [InlineData(Ease.InQuint, 0.8f, 0.327680f)]
    [InlineData(Ease.OutQuint, 0.25f, 0.762695f)]
    [InlineData(Ease.OutQuint, 0.8f, 0.999680f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutQuint, 0.8f, 0.994880f)]
    [InlineData(Ease.InExpo, 0.25f, 0.005524f)]
    [InlineData(Ease.InExpo, 0.8f, 0.250000f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.823223f)]
    [InlineData(Ease.OutExpo, 0.8f, 0.996094f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.8f, 0.992188f)]
    [InlineData(Ease.InCirc, 0.25f, 0.031754f)]
    [InlineData(Ease.InCirc, 0.8f, 0.400000f)]
    [InlineData(Ease.OutCirc, 0.25f, 0.661438f)]
    [InlineData(Ease.OutCirc, 0.8f, 0.979796f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InOutCirc, 0.8f, 0.958258f)]
    [InlineData(Ease.InBack, 0.25f, -0.064137f)]
    [InlineData(Ease.InBack, 0.8f, 0.294198f)]
    [InlineData(Ease.OutBack, 0.25f, 0.817410f)]
    [InlineData(Ease.OutBack, 0.8f, 1.046451f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.8f, 1.092556f)]
    [InlineData(Ease.InElastic, 0.25f, -0.005524f)]
    [InlineData(Ease.InElastic, 0.8f, -0.125000f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.911612f)]
    [InlineData(Ease.OutElastic, 0.8f, 1.001953f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.011969f)]
    [InlineData(Ease.InOutElastic, 0.8f, 1.003906f)]
    [InlineData(Ease.InBounce, 0.25f, 0.027344f)]
    [InlineData(Ease.InBounce, 0.8f, 0.697500f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.472656f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.940000f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    [InlineData(Ease.InOutBounce, 0.8f, 0.886250f)]
    [InlineData(Ease.Linear, 0.25f, 0.250000f)]
    [InlineData(Ease.Linear, 0.8f, 0.800000f)]
    public void Ease_matches_reference_value(Ease ease, float t, float expected)
    {
        // For example, InOutQuad at 0.25 is 2 × 0.25² = 0.125, and at 0.8 it is 1 - (2 - 1.6)² / 2
        // = 0.92. The Back and Elastic rows go below 0 or above 1, so limiting the result to 0..1
        // would break them.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Cases come from the enum itself, so a new Ease member is tested at both ends without being
    /// listed here, and it must satisfy the rule of the test below.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Overshoot inside the range is allowed, but a curve that missed 0 or 1 at its ends would
        // make a tween start with a jump or stop beside its end value.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Back_overshoot_and_elastic_period_change_the_curve()
    {
        // The third argument is the overshoot. By the standard form, OutBack at 0.5 gives about
        // 1.088 with 1.70158 and 1.25 with 3.
        Assert.NotEqual(EaseFunctions.Evaluate(Ease.OutBack, 0.5f), EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 3f), 3);
        // The fourth argument is the period. By the standard form, at 0.3 the default 0.3 is in a
        // trough (0.875) while 0.6 is on a crest (1.125), so the two clearly differ.
        Assert.NotEqual(EaseFunctions.Evaluate(Ease.OutElastic, 0.3f), EaseFunctions.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.6f), 3);
        // Overshoot 0 falls back to the classic 1.70158.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutBack, 0.5f), EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 1.70158f), 5);
    }

    [Theory]
    // CSS "ease" (0.25, 0.1, 0.25, 1) and "ease-in-out" (0.42, 0, 0.58, 1) at a few points.
    [InlineData(0.25f, 0.1f, 0.25f, 1f, 0.5f, 0.8024f)]
    [InlineData(0.42f, 0f, 0.58f, 1f, 0.5f, 0.5f)]
    [InlineData(0.42f, 0f, 0.58f, 1f, 0.25f, 0.1291f)]
    [InlineData(0f, 0f, 1f, 1f, 0.3f, 0.3f)]
    public void Cubic_bezier_solves_time_to_progress(float x1, float y1, float x2, float y2, float t, float expected)
    {
        // Time is the curve's x and progress its y, so the curve parameter must first be found
        // from x. With control points (0, 0) and (1, 1), x and y are equal along the whole curve
        // and 0.3 gives 0.3; ease-in-out is symmetric, so 0.5 gives 0.5.
        Assert.Equal(expected, new CubicBezierEase(x1, y1, x2, y2).Evaluate(t), 3);
    }

    [Fact]
    public void Keyframe_curve_interpolates_with_tangents_and_holds_outside()
    {
        // The arguments are time, value and the two tangents. The curve rises from 0 to 1 at time
        // 0.5 and falls back to 0 at time 1.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, 0, 0));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5); // flat tangents: smooth step, half-way at the middle
        // Before the first key and after the last one, the curve keeps the value of the nearest
        // key.
        Assert.Equal(0f, curve.Evaluate(-1f), 5);
        Assert.Equal(0f, curve.Evaluate(2f), 5);
        // Without arguments the linear curve runs from 0 to 1 and returns its input.
        Assert.Equal(0.3f, AnimationCurve.Linear().Evaluate(0.3f), 5);
    }
}
