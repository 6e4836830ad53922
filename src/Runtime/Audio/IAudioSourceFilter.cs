namespace Runtime.Audio;

/// <summary>
/// A per-source processing hook. <see cref="Process"/> runs on the audio thread for every block in which the
/// source has voices (not while paused), after its voices are summed and before its volume and pan: it must not
/// allocate, lock for long or touch main-thread state.
/// </summary>
public interface IAudioSourceFilter
{
    /// <param name="interleavedStereo">The source's block, left/right interleaved; edit in place.</param>
    /// <param name="dspSampleTime">Audio-clock frame of the block's first frame.</param>
    void Process(Span<float> interleavedStereo, long dspSampleTime);
}
