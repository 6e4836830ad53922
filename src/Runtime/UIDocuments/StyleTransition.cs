using Runtime.Tweens;

namespace Runtime.UIDocuments;

/// <summary>One running transition of a style property from the value shown when it began to the new target.</summary>
internal sealed class StyleTransition
{
    public StyleProperty Property;
    public StyleValue From;
    public StyleValue To;
    public double StartMs;
    public double DelayMs;
    public double DurationMs;
    public IEasing Easing = null!;
    public bool Started;
    public StyleValue Current;

    /// <summary>Progress at <paramref name="nowMs"/> (0 during the delay, 1 at the end).</summary>
    public float Progress(double nowMs)
    {
        var t = (nowMs - StartMs - DelayMs) / DurationMs;
        return (float)Math.Clamp(t, 0, 1);
    }
}
