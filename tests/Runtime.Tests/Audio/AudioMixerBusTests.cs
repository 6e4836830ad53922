/*
 * Checks the mixer's standard bus layout: which parameter drives which group, how stacked faders
 * combine, and what the delay and reverb sends return. Settings and sources are changed on the
 * test thread, then OfflineAudioRenderer pulls frames, so results can be read as soon as Render
 * returns. xUnit builds a new instance per test, so fader levels do not carry over. Output is
 * interleaved stereo: frame n has its left sample at 2n and its right at 2n + 1.
 */
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class AudioMixerBusTests
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public AudioMixerBusTests() => _renderer = new OfflineAudioRenderer(_mixer);

    [Theory]
    [InlineData("MasterVolume", "Master")]
    [InlineData("MusicMasterVolume", "MusicMaster")]
    [InlineData("MusicBusVolume", "MusicBus")]
    [InlineData("MusicVolume", "Music")]
    [InlineData("SFXVolume", "SFX")]
    [InlineData("BackgroundBusVolume", "Background")]
    [InlineData("DelayBus", "aux_delay")]
    [InlineData("ReverbBus", "aux_reverb")]
    public void Standard_parameters_are_exposed_on_their_stage(string parameter, string group)
    {
        Assert.True(_mixer.SetFloat(parameter, -12f));
        // The fader holds its new value, about 0.251 for -12 dB, before anything is rendered.
        Assert.Equal(Decibels.ToLinear(-12f), _mixer.FindGroup(group)!.Volume, 5);
        Assert.True(_mixer.GetFloat(parameter, out float db));
        Assert.Equal(-12f, db, 3);
    }

    /// <summary>
    /// SfxVolume differs from the exposed SFXVolume only in case, so parameter lookup is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("SfxVolume")]
    [InlineData("AmbienceVolume")]
    public void Former_names_are_not_exposed(string parameter) => Assert.False(_mixer.GetFloat(parameter, out _));

    [Fact]
    public void A_duck_restored_to_unity_keeps_the_players_music_setting()
    {
        using var music = _mixer.CreateSource(_mixer.Music);
        _mixer.SetFloat("MusicMasterVolume", -6.0206f);
        _mixer.SetFloat("MusicVolume", -20f);
        _mixer.SetFloat("MusicVolume", 0f);
        // Rendering first lets the fader ramps finish, so the next frame shows the settled gain:
        // 0.8 * 0.5 = 0.4.
        _renderer.Render(1024);
        music.PlayOneShot(Constant(0.8f, 64));
        Assert.Equal(0.4f, _renderer.Render(64)[0], 4);
        _mixer.GetFloat("MusicMasterVolume", out float setting);
        Assert.Equal(-6.0206f, setting, 3);
    }

    [Fact]
    public void Effect_bus_faders_reach_plus_twenty_db()
    {
        _mixer.SetFloat("DelayBus", 30f);
        _mixer.GetFloat("DelayBus", out float db);
        Assert.Equal(20f, db, 3);
    }

    [Fact]
    public void Delay_bus_returns_only_echoes_one_delay_apart_alternating_sides()
    {
        var delay = (DelayEffect)_mixer.DelaySend.Effect!;
        int d = delay.DelayFrames;
        using var send = _mixer.CreateSource(_mixer.DelaySend);
        send.PanStereo = -1f;
        // A single full-scale frame on the left makes each echo a lone spike whose position can be
        // checked.
        send.PlayOneShot(Constant(1f, 1));
        var output = _renderer.Render(d * 2 + 64);
        // Silence at frame 0 shows that the send returns no dry signal. The first echo comes at
        // frame d, on the left only.
        Assert.Equal(0f, output[0]);
        Assert.Equal(1f, output[d * 2], 4);
        Assert.Equal(0f, output[d * 2 + 1]);
        // The second repeat is accepted on the right at frame 2d or one frame later.
        Assert.True(output[(2 * d + 1) * 2 + 1] > 0f || output[2 * d * 2 + 1] > 0f, "second repeat comes back on the other side");
        Assert.All(output, v => Assert.True(MathF.Abs(v) <= 1f));
    }

    [Fact]
    public void Reverb_bus_rings_after_the_input_stops_and_dies_away()
    {
        using var send = _mixer.CreateSource(_mixer.ReverbSend);
        send.PlayOneShot(Sine(440, Rate / 10));
        var first = Left(_renderer.Render(Rate / 2));
        _renderer.Render(Rate * 4);
        var late = Left(_renderer.Render(Rate / 2));
        // The burst lasts 0.1 s, so this window, 0.1 to 0.2 s, holds only the tail. The late
        // window starts 4.5 s in and must be at least 40 dB lower.
        double early = Rms(first.AsSpan(Rate / 10, Rate / 10));
        Assert.True(early > 1e-3, $"a tail after the input ({early})");
        Assert.True(Rms(late) < early / 100, "the tail dies away");
        Assert.All(first, v => Assert.True(MathF.Abs(v) < 1f));
    }

    [Fact]
    public void Loop_switched_off_while_sounding_lets_the_clip_end()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.5f, 100);
        source.Loop = true;
        source.Play();
        // 250 frames of a 100-frame loop stop at position 50, so 50 frames remain once looping is
        // off.
        _renderer.Render(250);
        source.Loop = false;
        var output = Left(_renderer.Render(100));
        Assert.Equal(0.5f, output[49]);
        Assert.Equal(0f, output[50]);
        // IsPlaying is read after one more render, so it need not drop in the same render in which
        // the clip ends.
        _renderer.Render(1);
        Assert.False(source.IsPlaying);
    }
}
