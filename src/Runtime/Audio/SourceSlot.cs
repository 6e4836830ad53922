namespace Runtime.Audio;

/// <summary>
/// The mixer-side record of one <see cref="AudioSource"/>. Fields in the first block are written by the main
/// thread and read by the audio thread; the published block goes the other way; the rest is audio-thread only.
/// </summary>
internal sealed class SourceSlot
{
    // Main thread -> audio thread.
    public float Volume = 1f;
    public float Pitch = 1f;
    public float Pan;
    public volatile bool Loop;
    public volatile bool Mute;
    public volatile int Group;
    public IAudioFilter? Filter;
    public IAudioFilter[]? Callbacks; // copy-on-write chain, run after the source's gain
    public float[]? Tap; // ring of stereo frames for GetOutputData

    // Audio thread -> main thread.
    public long AckSequence;
    public int PublishedState;
    public long PublishedPosition; // double bits, frames
    public long TapWrite;          // frames written into Tap
    public volatile bool Returned; // released and free for reuse
    public bool ReleasePending;

    // Audio thread only.
    public int FirstVoice = -1;
    public int MainVoice = -1;
    public bool Paused;
    public bool Fresh;
    public float CurrentGainL;
    public float CurrentGainR;
    public long PendingAck;
    public bool Dirty;
}
