namespace Runtime.Audio;

/// <summary>Conversions between linear gain and decibels; -80 dB and below count as silence.</summary>
public static class Decibels
{
    /// <summary>The floor of every decibel fader: at or below it the gain is 0.</summary>
    public const float Silence = -80f;

    /// <summary>Gain for a level in dB (0 dB = 1); <see cref="Silence"/> or lower (and NaN) give 0.</summary>
    public static float ToLinear(float db) => float.IsNaN(db) || db <= Silence ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Level in dB for a gain; 0 (or less) gives <see cref="Silence"/>.</summary>
    public static float FromLinear(float gain) => gain <= 0f || float.IsNaN(gain) ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));
}
