namespace Runtime.Audio;

/// <summary>One main-thread request to the audio thread. A plain struct so the queue never allocates.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Source;
    public long Sequence;
    public ClipSamples? Samples;
    public int Channels;
    public int Frames;
    public float VolumeScale;
    /// <summary>Audio-clock frame to start at; -1 = at the start of the next block.</summary>
    public long StartFrame;
    public double Position;
}
