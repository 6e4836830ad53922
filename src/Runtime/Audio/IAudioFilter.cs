namespace Runtime.Audio;

/// <summary>
/// A processing hook on a source (<see cref="AudioSource.Filter"/>) or a group (<see cref="AudioMixerGroup.Effect"/>).
/// <see cref="Process"/> runs on the audio thread for every block: on a source while it has voices and is not
/// paused, after its voices are summed and before its volume and pan; on a group after its sources and child
/// groups are summed, before its filters and fader. It must not allocate, block, or touch main-thread state.
/// An exception removes the hook (logged once).
/// </summary>
public interface IAudioFilter
{
    /// <param name="interleavedStereo">The block, left/right interleaved; edit in place.</param>
    /// <param name="dspSampleTime">Audio-clock frame of the block's first frame.</param>
    void Process(Span<float> interleavedStereo, long dspSampleTime);
}
