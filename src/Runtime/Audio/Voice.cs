namespace Runtime.Audio;

/// <summary>One playing clip instance; lives in the mixer's preallocated voice array (audio thread only).</summary>
internal struct Voice
{
    public bool Active;
    public bool IsMain;
    public int Source;
    public int Next;
    public ClipSamples? Samples;
    public int Channels;
    public int Frames;
    public double Position;
    public float VolumeScale;
    /// <summary>Audio-clock frame the voice starts at; -1 once it sounds.</summary>
    public long StartFrame;
    /// <summary>Audio-clock frame at which the voice was allocated (oldest one-shot is stolen first).</summary>
    public long Born;
}
