using Runtime.Rendering;
using Runtime.Tweens;

namespace Runtime.Effects;

/// <summary>
/// A named look and run of the dissolve effect: noise, edge glow, and the progress run (from, to, duration, ease,
/// loops) that an <see cref="UIEffectTweener"/> plays.
/// </summary>
public sealed record DissolvePreset
{
    public required string Name { get; init; }
    public float NoiseScale { get; init; } = 8f;
    public Color EdgeColor { get; init; } = new(1f, 0.6f, 0.2f);
    public float EdgeWidth { get; init; } = 0.06f;
    public float Softness { get; init; } = 0.02f;
    public float From { get; init; }
    public float To { get; init; } = 1f;
    public float Duration { get; init; } = 1f;
    public Ease Ease { get; init; } = Ease.Linear;
    /// <summary>Cycles of the run; -1 endless.</summary>
    public int Loops { get; init; } = 1;
    public LoopType LoopType { get; init; } = LoopType.Restart;
}
