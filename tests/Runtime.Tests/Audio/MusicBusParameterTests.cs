/*
 * Checks the mixer's named music parameters, from their defaults and read-back to their effect on
 * rendered sound, and the sends that a group must refuse. RenderMusic is the shared path for the
 * reverb test: it applies a setting, plays a short tone into the Music group and returns the
 * stereo output. Parameters stay set on the mixer between renders within a test.
 */
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class MusicBusParameterTests
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public MusicBusParameterTests() => _renderer = new OfflineAudioRenderer(_mixer);

    [Theory]
    [InlineData(MixerParameters.MasterHPFreq, 5507.5f)]
    [InlineData(MixerParameters.MasterHPRes, 2.5f)]
    [InlineData(MixerParameters.MasterLPFreq, 1384.4f)]
    [InlineData(MixerParameters.MasterLPRes, 1.375f)]
    [InlineData(MixerParameters.MasterDelay, -41f)]
    [InlineData(MixerParameters.MasterReverb, -20f)]
    [InlineData(MixerParameters.DelayTime, 362.9f)]
    [InlineData(MixerParameters.DelayDecay, 0.35f)]
    public void The_music_engines_parameters_read_back_what_was_written(string name, float value)
    {
        Assert.True(_mixer.SetFloat(name, value));
        Assert.True(_mixer.GetFloat(name, out float read));
        // Compared to one decimal place, so a small rounding loss on the way through the mixer is
        // accepted.
        Assert.Equal(value, read, 1);
    }

    [Fact]
    public void The_music_bus_filters_are_open_and_its_sends_off_until_set()
    {
        _mixer.GetFloat(MixerParameters.MasterHPFreq, out float hp);
        _mixer.GetFloat(MixerParameters.MasterLPFreq, out float lp);
        _mixer.GetFloat(MixerParameters.MasterDelay, out float delay);
        _mixer.GetFloat(MixerParameters.MasterReverb, out float reverb);
        // A high pass at 10 Hz and a low pass at 22000 Hz leave the audible band alone, and a send
        // at -80 dB counts as off.
        Assert.Equal((10f, 22000f, -80f, -80f), (hp, lp, delay, reverb));
    }

    /// <summary>
    /// The tone lasts 4800 frames of the 24000 rendered, which leaves 0.4 s for a tail. The setting
    /// is applied before Play, so it holds from the tone's first frame.
    /// </summary>
    private float[] RenderMusic(Action configure)
    {
        using var source = _mixer.CreateSource(_mixer.Music);
        source.Clip = Sine(220, 4800);
        configure();
        source.Play();
        var output = new float[24000 * 2];
        _renderer.Render(output);
        return output;
    }

    [Fact]
    public void A_music_bus_send_at_unity_feeds_the_reverb_bus_and_at_minus_eighty_feeds_nothing()
    {
        // The dry render has to come first, because the send opened by the next one stays open on
        // the shared mixer.
        var dry = RenderMusic(() => { });
        var sent = RenderMusic(() => _mixer.SetFloat(MixerParameters.MasterReverb, 0f));
        // After the tone has ended only the reverb's tail can sound.
        Assert.Equal(0, Rms(Left(dry).AsSpan(9600)), 6);
        Assert.True(Rms(Left(sent).AsSpan(9600)) > 0.001, "the reverb return added no tail");
        Assert.True(_mixer.GetFloat(MixerParameters.MasterReverb, out float db));
        Assert.Equal(0f, db, 3);
    }

    [Fact]
    public void A_closed_master_low_pass_silences_a_tone_far_above_it()
    {
        using var source = _mixer.CreateSource(_mixer.Music);
        source.Clip = Sine(6000, 9600);
        _mixer.SetFloat(MixerParameters.MasterLPFreq, 200f);
        source.Play();
        var output = new float[9600 * 2];
        _renderer.Render(output);
        // The first 4800 frames are skipped while the filter settles. The tone lies at 30 times
        // the cutoff, and its level must drop from about 0.354 to under 0.01.
        Assert.True(Rms(Left(output).AsSpan(4800)) < 0.01);
    }

    [Fact]
    public void A_group_cannot_send_into_itself_its_ancestor_or_a_later_group()
    {
        // Each refusal comes as an exception when the level is set, before anything is rendered.
        Assert.Throws<ArgumentException>(() => _mixer.MusicBus.SetSendLevelDb(_mixer.MusicBus, 0f));
        Assert.Throws<ArgumentException>(() => _mixer.Music.SetSendLevelDb(_mixer.MusicMaster, 0f));
        Assert.Throws<ArgumentException>(() => _mixer.DelaySend.SetSendLevelDb(_mixer.Sfx, 0f));
    }
}
