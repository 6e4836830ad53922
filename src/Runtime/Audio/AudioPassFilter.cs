using Runtime.Core;

namespace Runtime.Audio;

/// <summary>
/// A second-order low- or high-pass on the audio source of its object, run late in the source's callback chain (order
/// 30: after what renders and shapes the source's sound). <see cref="cutoffFrequency"/> (Hz) and <see cref="resonanceQ"/> are read at every
/// block, so changes from the main thread take effect at the next one. Main thread; the processing is audio-thread.
/// </summary>
public abstract class AudioPassFilter : Component, IAudioFilter
{
    public volatile float cutoffFrequency;
    public volatile float resonanceQ = 1f;

    private BiquadFilter _filter;
    private AudioSource? _source;

    protected abstract bool HighPass { get; }

    protected override void OnEnable()
    {
        _source = SceneObject.GetComponent<AudioSourceComponent>()?.Source;
        _source?.AddCallback(this, order: 30);
    }

    protected override void OnDisable()
    {
        _source?.RemoveCallback(this);
        _source = null;
        _filter.Reset();
    }

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        _filter.Configure(HighPass, cutoffFrequency, AudioSettings.OutputSampleRate, resonanceQ);
        _filter.Process(interleavedStereo);
    }
}
