using Runtime.Audio;

namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>
/// Free-running LFOs advanced in an audio source's callback chain, one step per frame; the buffer passes unchanged and
/// each LFO's <see cref="LFO.value"/> is its output at the buffer's last frame.
/// </summary>
public sealed class LfoBank : SynthComponent, IAudioFilter
{
    public LFO[] lfo = [];
    public float[]? octaveLookup;
    public ControlSmoother? masterFrequencySmooth;

    private AudioSourceComponent? _source;

    protected override void OnEnable()
    {
        _source = SceneObject.GetComponent<AudioSourceComponent>();
        _source?.Source.AddCallback(this, order: 20);
    }

    protected override void OnDisable()
    {
        if (_source is { IsAlive: true }) _source.Source.RemoveCallback(this);
    }

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        foreach (var l in lfo) UpdateLFO(interleavedStereo, 2, l);
    }

    public void UpdateLFO(Span<float> data, int channels, LFO currentLFO)
    {
        currentLFO.increment = currentLFO.frequency / sampleRate;
        for (int i = 0; i + channels <= data.Length; i += channels)
        {
            currentLFO.value = OscWaveform(currentLFO.waveform, currentLFO.phase, 0f) * currentLFO.Vol;
            currentLFO.phase += currentLFO.increment;
        }
    }
}
