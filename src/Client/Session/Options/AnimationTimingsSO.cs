namespace Client.Session.Options;

/// <summary>
/// The shared animation delays (seconds), read from the packaged resource "AnimationTimingsSO" (JSON with these
/// field names; missing fields keep their defaults). <see cref="AnimationSpeedInternal"/> is written at run time
/// to fast-forward (5) and back (1).
/// </summary>
public sealed class AnimationTimingsSO
{
    // Cards timings
    public float BaseActionDelay { get; set; } = 0.7f;
    public float BetweenCardsDelay { get; set; } = 0.07f;
    public float BaseDelayHalved { get; set; } = 0.35f;
    public float BaseDelayQuarter { get; set; } = 0.175f;
    public float CardDestructionTime { get; set; } = 0.5f;
    public float CardDestructionDelay { get; set; } = 0.25f;
    public float CardChainedTime { get; set; } = 0.3f;

    // ComboUI timings. Better to keep lower than SectionPunchTime + ScoreMoveTime.
    public float SectionGrowthTime { get; set; } = 0.5f;
    public float SectionPunchTime { get; set; } = 0.25f;

    // Score labels timings
    public float ScoreMoveTime { get; set; } = 0.3f;

    // Animation Speed (a factor, not seconds)
    public float AnimationSpeedInternal { get; set; } = 1f;

    /// <summary>1 / <see cref="AnimationSpeedInternal"/>: 1 at normal speed, 0.2 at fast-forward.</summary>
    public float AnimationSpeed => 1f / AnimationSpeedInternal;
}
