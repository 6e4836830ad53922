/*
 * Checks the low and high pass filter components on a source's object, the order in which a source
 * runs its callbacks, and the mixer parameters for resonance and delay. The tests render through
 * one offline renderer over one mixer, so audio time moves on only by the frames passed to Render.
 * RmsThrough builds a filtered speaker, plays a sine and returns the level that comes out, which
 * the theory compares with the level of the bare sine.
 */
using Runtime.Audio;
using Runtime.Core;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public sealed class AudioPassFilterTests : LoopTest
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public AudioPassFilterTests() => _renderer = new OfflineAudioRenderer(_mixer);

    private double RmsThrough<T>(double hz, float cutoff) where T : AudioPassFilter, new()
    {
        var obj = new SceneObject("Speaker");
        var speaker = obj.AddComponent<AudioSourceComponent>(c => c.Output = _mixer.Music);
        obj.AddComponent<T>(f => (f.cutoffFrequency, f.resonanceQ) = (cutoff, 0.7071f));
        speaker.Source.Clip = Sine(hz, Rate);
        speaker.Source.Loop = true;
        speaker.Source.Play();
        // The first 12000 frames are thrown away, so the level is taken from the second quarter
        // second, after the filter has had time to settle.
        _renderer.Render(Rate / 4);
        double rms = Rms(Left(_renderer.Render(Rate / 4)));
        SceneObject.Destroy(obj);
        Loop.RunFrame();
        return rms;
    }

    [Theory]
    [InlineData(true, 8000.0, 1000f, true)]
    [InlineData(true, 100.0, 2000f, false)]
    [InlineData(false, 100.0, 500f, true)]
    [InlineData(false, 8000.0, 500f, false)]
    public void A_pass_filter_on_a_sources_object_removes_what_lies_beyond_its_cutoff(bool lowPass, double hz, float cutoff, bool removed)
    {
        double rms = lowPass ? RmsThrough<AudioLowPassFilter>(hz, cutoff) : RmsThrough<AudioHighPassFilter>(hz, cutoff);
        // The RMS of a sine is its peak over the square root of two, so the clip's 0.5 gives about
        // 0.354. A removed tone must stay below 0.035 and a passed one between 0.283 and 0.424.
        double dry = 0.5 / Math.Sqrt(2);
        if (removed) Assert.True(rms < dry * 0.1, $"rms {rms}");
        else Assert.InRange(rms, dry * 0.8, dry * 1.2);
    }

    private sealed class Tag(List<string> log, string name) : IAudioFilter
    {
        public void Process(Span<float> interleavedStereo, long dspSampleTime) => log.Add(name);
    }

    [Fact]
    public void Callbacks_run_by_their_order_and_in_the_order_added_within_one()
    {
        var log = new List<string>();
        using var source = _mixer.CreateSource();
        // The two callbacks added without an order come out ahead of 10 and 30, and keep the order
        // in which they were added.
        source.AddCallback(new Tag(log, "filter"), order: 30);
        source.AddCallback(new Tag(log, "renderer"));
        source.AddCallback(new Tag(log, "bank"), order: 10);
        source.AddCallback(new Tag(log, "second renderer"));
        _renderer.Render(16);
        Assert.Equal(["renderer", "second renderer", "bank", "filter"], log);
    }

    [Fact]
    public void Resonance_delay_time_and_feedback_are_exposed_parameters()
    {
        _mixer.ExposeParameter("MusicLowPassQ", _mixer.Music, AudioMixerParameterKind.LowPassResonance);
        _mixer.ExposeParameter("DelayMs", _mixer.DelaySend, AudioMixerParameterKind.DelayTimeMs);
        _mixer.ExposeParameter("DelayFeedback", _mixer.DelaySend, AudioMixerParameterKind.DelayFeedback);
        Assert.True(_mixer.SetFloat("MusicLowPassQ", 4f));
        Assert.True(_mixer.SetFloat("DelayMs", 250f));
        // Setting 2 succeeds but reads back as 0.95 below: feedback is clamped, not refused.
        Assert.True(_mixer.SetFloat("DelayFeedback", 2f));
        Assert.Equal(4f, _mixer.Music.LowPassResonance);
        // 250 ms at 48000 frames a second is 12000 frames.
        Assert.Equal(Rate / 4, ((DelayEffect)_mixer.DelaySend.Effect!).DelayFrames);
        _mixer.GetFloat("DelayMs", out float ms);
        _mixer.GetFloat("DelayFeedback", out float feedback);
        Assert.Equal((250f, 0.95f), (ms, feedback));

        using var source = _mixer.CreateSource(_mixer.DelaySend);
        // A one-frame impulse: were the dry signal let through as well, the first non-zero frame
        // would be 0 and not 12000.
        source.PlayOneShot(Constant(1f, 1), 1f);
        var echo = Left(_renderer.Render(Rate / 2));
        Assert.Equal(Rate / 4, FirstNonZero(echo));
    }
}
