using Runtime.Audio;

namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>
/// Filters placed on an audio source: its filters run in series over the source's output in the source's callback
/// chain, then each channel pair is scaled by <see cref="panValL"/> and <see cref="panValR"/> (0.85 while no per-sample
/// cutoffs are given). The filters' response blends are computed when the bank wakes.
/// </summary>
public sealed class FilterBank : SynthComponent, IAudioFilter
{
    public ChamberlinFilter[] filters = [];
    public float[]? filterVals;
    public float panVal = 0.5f;
    public volatile float panValL;
    public volatile float panValR;

    private AudioSourceComponent? _source;

    protected override void Awake()
    {
        base.Awake();
        foreach (var f in filters) f.UpdateMix();
    }

    protected override void OnEnable()
    {
        _source = SceneObject.GetComponent<AudioSourceComponent>();
        _source?.Source.AddCallback(this, order: 10);
    }

    protected override void OnDisable()
    {
        if (_source is { IsAlive: true }) _source.Source.RemoveCallback(this);
    }

    protected override void Update()
    {
        if (filterVals is { Length: > 0 }) return;
        panValL = panValR = 0.85f;
        foreach (var f in filters) f.UpdateFilter();
    }

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime) => Process(interleavedStereo, 2);

    /// <summary>The bank's work on an interleaved buffer of <paramref name="channels"/> values per frame. Audio thread.</summary>
    public void Process(Span<float> data, int channels)
    {
        foreach (var f in filters) f.PassThrough(data, channels, filterVals);
        float l = panValL, r = panValR;
        for (int i = 0; i + channels <= data.Length; i += channels)
            for (int c = 0; c + 1 < channels; c += 2)
            {
                data[i + c] *= l;
                data[i + c + 1] *= r;
            }
    }
}
