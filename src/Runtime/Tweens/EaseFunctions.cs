namespace Runtime.Tweens;

/// <summary>
/// Closed-form easing functions over normalised time t in [0, 1]. Values may leave [0, 1] (Back, Elastic).
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of the In and Out elastic eases when none is given (the in-out form uses 1.5 times it).</summary>
    public const float DefaultElasticPeriod = 0.3f;

    private const double HalfPi = Math.PI / 2;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is the
    /// Back overshoot or the Elastic amplitude (values ≤ 0 take the default); <paramref name="period"/> is the
    /// Elastic period (≤ 0 takes the default). <see cref="Ease.Unset"/> evaluates <see cref="TweenDefaults.Ease"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = 0f, float period = 0f)
        => (float)Evaluate(ease, (double)t, overshootOrAmplitude, period);

    internal static double Evaluate(Ease ease, double t, float overshootOrAmplitude, float period)
    {
        if (ease == Ease.Unset)
            ease = TweenDefaults.Ease == Ease.Unset ? Ease.OutQuad : TweenDefaults.Ease;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - Math.Cos(t * HalfPi);
            case Ease.OutSine: return Math.Sin(t * HalfPi);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Math.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - Math.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return Math.Pow(t, 5);
            case Ease.OutQuint: return 1 - Math.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return t <= 0 ? 0 : Math.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(Math.Max(0, 1 - t * t));
            case Ease.OutCirc: return Math.Sqrt(Math.Max(0, 1 - (t - 1) * (t - 1)));
            case Ease.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(Math.Max(0, 1 - 4 * t * t))) / 2
                    : (Math.Sqrt(Math.Max(0, 1 - Math.Pow(-2 * t + 2, 2))) + 1) / 2;
            case Ease.InBack:
            {
                double c1 = Overshoot(overshootOrAmplitude);
                return (c1 + 1) * t * t * t - c1 * t * t;
            }
            case Ease.OutBack:
            {
                double c1 = Overshoot(overshootOrAmplitude);
                double u = t - 1;
                return 1 + (c1 + 1) * u * u * u + c1 * u * u;
            }
            case Ease.InOutBack:
            {
                double c2 = Overshoot(overshootOrAmplitude) * 1.525;
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            }
            case Ease.InElastic: return 1 - OutElastic(1 - t, overshootOrAmplitude, period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
            {
                double p = period > 0 ? period : DefaultElasticPeriod * 1.5;
                return t < 0.5
                    ? (1 - OutElastic(1 - 2 * t, overshootOrAmplitude, (float)p)) / 2
                    : (1 + OutElastic(2 * t - 1, overshootOrAmplitude, (float)p)) / 2;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "[EaseFunctions] unknown ease");
        }
    }

    private static double Overshoot(float value) => value > 0 ? value : DefaultOvershoot;

    // a·2^(−10t)·sin((t − s)·2π/p) + 1 with s chosen so the curve starts at 0; an amplitude below 1 cannot reach
    // the end value on the first swing, so it is raised to 1 (the classic formulation).
    private static double OutElastic(double t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        double p = period > 0 ? period : DefaultElasticPeriod;
        double a = amplitude;
        double s;
        if (a < 1)
        {
            a = 1;
            s = p / 4;
        }
        else
        {
            s = p / (2 * Math.PI) * Math.Asin(1 / a);
        }
        return a * Math.Pow(2, -10 * t) * Math.Sin((t - s) * (2 * Math.PI) / p) + 1;
    }

    private static double OutBounce(double t)
    {
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5 / d1; return n1 * t * t + 0.75; }
        if (t < 2.5 / d1) { t -= 2.25 / d1; return n1 * t * t + 0.9375; }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
