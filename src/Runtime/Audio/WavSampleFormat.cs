namespace Runtime.Audio;

/// <summary>Sample encoding written by <see cref="WavWriter"/>.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed PCM (dithered by rounding; clipped to [-1, 1]).</summary>
    Pcm16,
    /// <summary>32-bit IEEE float, unclipped.</summary>
    Float32,
}
