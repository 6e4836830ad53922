/*
 * Checks the chain of callbacks on a mixer source: where it sits relative to volume and mute, how
 * the signal passes from one callback to the next, and that it runs without a clip. Recorder
 * serves as both probe and signal source, noting what it receives and then adding a constant to
 * the buffer.
 */
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class SourceCallbackChainTests
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public SourceCallbackChainTests() => _renderer = new OfflineAudioRenderer(_mixer);

    private sealed class Recorder(float add) : IAudioFilter
    {
        public readonly List<float> FirstValues = [];
        public readonly List<long> Times = [];

        /// <summary>
        /// The first sample is noted before the buffer is changed, so FirstValues holds what the
        /// callback was given, not what it wrote.
        /// </summary>
        public void Process(Span<float> interleavedStereo, long dspSampleTime)
        {
            FirstValues.Add(interleavedStereo[0]);
            Times.Add(dspSampleTime);
            for (int i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] += add;
        }
    }

    [Fact]
    public void Callbacks_see_the_signal_after_the_source_gain_and_their_output_goes_out_unscaled()
    {
        using var source = _mixer.CreateSource();
        source.Volume = 0.5f;
        source.Clip = Constant(0.8f, 4000);
        source.Loop = true;
        source.Play();
        var first = new Recorder(0.25f);
        var second = new Recorder(0f);
        source.AddCallback(first);
        source.AddCallback(second);
        var output = Left(_renderer.Render(256));

        // 0.8 at volume 0.5 arrives as 0.4, and the second callback sees the first one's 0.25 on
        // top. The output stays at 0.65; volume applied after the chain would give 0.325.
        Assert.Equal(0.4f, first.FirstValues[0], 6);
        Assert.Equal(0.4f + 0.25f, second.FirstValues[0], 6);
        Assert.All(output, v => Assert.Equal(0.65f, v, 6));
    }

    [Fact]
    public void The_chain_runs_on_a_source_without_a_clip_and_stops_when_removed()
    {
        using var source = _mixer.CreateSource();
        var writer = new Recorder(0.125f);
        source.AddCallback(writer);
        var output = Left(_renderer.Render(1500));
        // The 1500 frames arrive in two blocks, the second starting at 1024, so sample time counts
        // frames and not interleaved floats.
        Assert.Equal([0L, 1024L], writer.Times);
        Assert.All(output, v => Assert.Equal(0.125f, v, 6));

        source.RemoveCallback(writer);
        Assert.All(Left(_renderer.Render(100)), v => Assert.Equal(0f, v));
        Assert.Empty(source.Callbacks);
    }

    [Fact]
    public void A_muted_source_silences_what_its_callbacks_write()
    {
        using var source = _mixer.CreateSource();
        source.AddCallback(new Recorder(0.5f));
        // Unlike volume, mute has to act after the chain, or the 0.5 written by the callback would
        // be heard.
        source.Mute = true;
        Assert.All(Left(_renderer.Render(64)), v => Assert.Equal(0f, v));
    }
}
