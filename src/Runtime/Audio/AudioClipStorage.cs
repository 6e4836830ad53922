namespace Runtime.Audio;

/// <summary>How a clip keeps its samples in memory.</summary>
public enum AudioClipStorage
{
    /// <summary>32-bit float, exactly as given.</summary>
    Float32,
    /// <summary>16-bit PCM scaled to the clip's own peak: half the memory, rounding noise about 96 dB below the peak.
    /// For rendered sounds and loops, which are kept for long.</summary>
    Pcm16,
}
