namespace Runtime.Audio;

/// <summary>
/// A clip's interleaved samples as the mixer reads them: 32-bit float, or 16-bit PCM times <see cref="Scale"/>.
/// Immutable, so a voice may keep playing the data after its clip released it.
/// </summary>
internal sealed class ClipSamples
{
    private ClipSamples(float[]? floats, short[]? pcm16, float scale, int length)
    {
        Floats = floats;
        Pcm16 = pcm16;
        Scale = scale;
        Length = length;
    }

    /// <summary>The float samples, or null when the data is 16-bit.</summary>
    public float[]? Floats { get; }

    /// <summary>The 16-bit samples, or null when the data is float.</summary>
    public short[]? Pcm16 { get; }

    /// <summary>The value of one 16-bit step.</summary>
    public float Scale { get; }

    /// <summary>Samples in all (frames × channels).</summary>
    public int Length { get; }

    public static ClipSamples Of(float[] samples) => new(samples, null, 1f, samples.Length);

    /// <summary>The samples in <paramref name="storage"/>; float data is adopted, not copied.</summary>
    public static ClipSamples Of(float[] samples, AudioClipStorage storage) =>
        storage == AudioClipStorage.Pcm16 ? ToPcm16(samples) : Of(samples);

    /// <summary>16-bit samples whose full range spans the peak of <paramref name="samples"/>, so nothing clips and quiet
    /// sounds keep their detail.</summary>
    public static ClipSamples ToPcm16(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak && float.IsFinite(a)) peak = a;
        }
        var scale = peak > 0f ? peak / short.MaxValue : 1f / short.MaxValue;
        var inverse = 1f / scale;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * inverse), -short.MaxValue, short.MaxValue);
        return new ClipSamples(null, pcm, scale, pcm.Length);
    }

    public AudioClipStorage Storage => Pcm16 is null ? AudioClipStorage.Float32 : AudioClipStorage.Pcm16;

    /// <summary>A float copy of the samples.</summary>
    public float[] ToFloats()
    {
        if (Floats is { } floats) return (float[])floats.Clone();
        var copy = new float[Length];
        var pcm = Pcm16!;
        for (var i = 0; i < copy.Length; i++) copy[i] = pcm[i] * Scale;
        return copy;
    }
}
