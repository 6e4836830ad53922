/*
 * Checks mixer groups: faders set in decibels, nesting, mute, filters, group effects and the
 * allocation cost of rendering. A source feeds its group, whose gain, filter and effect shape the
 * sum before it passes to the parent group and on to the master. Fader changes ramp while
 * rendering, so tests that measure a level render some frames first and start the clip afterwards.
 * Each test gets its own mixer and renderer from the constructor.
 */
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class AudioMixerGroupTests
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public AudioMixerGroupTests() => _renderer = new OfflineAudioRenderer(_mixer);

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. At -80 dB and below the gain is exactly 0, not
    /// 0.0001. The MasterVolume row shows the master fader acting on a source in the Music group.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", 0f, 1f)]
    [InlineData("MusicVolume", -6.0206f, 0.5f)]
    [InlineData("MusicVolume", -20f, 0.1f)]
    [InlineData("MasterVolume", -20f, 0.1f)]
    [InlineData("MusicVolume", -80f, 0f)]
    [InlineData("MusicVolume", -200f, 0f)]
    public void Exposed_volume_in_db_sets_the_group_gain(string parameter, float db, float gain)
    {
        using var source = _mixer.CreateSource(_mixer.Music);
        Assert.True(_mixer.SetFloat(parameter, db));
        _renderer.Render(1024); // lets the fader ramp settle
        source.PlayOneShot(Constant(0.5f, 512));
        var output = Left(_renderer.Render(512));
        Assert.All(output, v => Assert.Equal(0.5f * gain, v, 4));
    }

    [Fact]
    public void Get_float_reads_back_the_level_in_db()
    {
        Assert.True(_mixer.SetFloat("SFXVolume", -12f));
        Assert.True(_mixer.GetFloat("SFXVolume", out float db));
        Assert.Equal(-12f, db, 3);
        // A level under the floor reads back as Decibels.Silence, not as the -100 that was
        // written.
        _mixer.SetFloat("SFXVolume", -100f);
        _mixer.GetFloat("SFXVolume", out db);
        Assert.Equal(Decibels.Silence, db);
    }

    [Fact]
    public void Unknown_parameter_is_reported_not_thrown()
    {
        Assert.False(_mixer.SetFloat("NoSuchParameter", -3f));
        Assert.False(_mixer.GetFloat("NoSuchParameter", out _));
    }

    [Fact]
    public void Only_the_groups_own_sources_are_affected()
    {
        using var music = _mixer.CreateSource(_mixer.Music);
        using var sfx = _mixer.CreateSource(_mixer.Sfx);
        _mixer.SetFloat("MusicVolume", -80f);
        // With the music fader settled at zero, only the 0.25 from the other group may be left in
        // the sum.
        _renderer.Render(1024);
        music.PlayOneShot(Constant(0.5f, 64));
        sfx.PlayOneShot(Constant(0.25f, 64));
        Assert.Equal(0.25f, _renderer.Render(64)[0], 6);
    }

    [Fact]
    public void Nested_groups_multiply_their_faders()
    {
        var bed = _mixer.AddGroup("Bed", _mixer.Ambience);
        _mixer.ExposeParameter("BedVolume", bed, AudioMixerParameterKind.VolumeDb);
        _mixer.SetFloat("BedVolume", -6.0206f);
        // Set as a linear gain here, while the child fader is set in dB. Both are about 0.5, so
        // the product is 0.25.
        _mixer.Ambience.Volume = 0.5f;
        _renderer.Render(1024);
        using var source = _mixer.CreateSource(bed);
        source.PlayOneShot(Constant(1f, 64));
        Assert.Equal(0.25f, _renderer.Render(64)[0], 4);
        // Group lookup ignores case, unlike parameter lookup.
        Assert.Same(bed, _mixer.FindGroup("bed"));
    }

    /// <summary>
    /// "music" clashes with the built-in "Music" group because group names are compared without
    /// case.
    /// </summary>
    [Fact]
    public void Group_names_are_unique()
        => Assert.Throws<InvalidOperationException>(() => _mixer.AddGroup("music"));

    [Fact]
    public void Muted_group_is_silent_and_keeps_its_fader()
    {
        using var source = _mixer.CreateSource(_mixer.Sfx);
        _mixer.Sfx.Mute = true;
        _renderer.Render(1024);
        source.PlayOneShot(Constant(0.5f, 64));
        Assert.Equal(0f, _renderer.Render(64)[0]);
        // Mute is kept apart from the fader, so unmuting can return to the earlier level.
        Assert.Equal(1f, _mixer.Sfx.Volume);
    }

    /// <summary>
    /// The tones lie at least two octaves from the cut-off, so the limits do not depend on the
    /// filter's exact slope.
    /// </summary>
    [Theory]
    [InlineData(AudioMixerParameterKind.LowPassCutoffHz, 500f, 8000.0, false)]
    [InlineData(AudioMixerParameterKind.LowPassCutoffHz, 500f, 100.0, true)]
    [InlineData(AudioMixerParameterKind.HighPassCutoffHz, 2000f, 100.0, false)]
    [InlineData(AudioMixerParameterKind.HighPassCutoffHz, 2000f, 8000.0, true)]
    public void Group_filters_cut_what_lies_beyond_the_cut_off(AudioMixerParameterKind kind, float cutoff, double toneHz, bool passes)
    {
        // The parameter kind decides the unit: the value passed to SetFloat below is in hertz, not
        // dB.
        _mixer.ExposeParameter("Filter", _mixer.Music, kind);
        Assert.True(_mixer.SetFloat("Filter", cutoff));
        using var source = _mixer.CreateSource(_mixer.Music);
        source.Loop = true;
        // One second holds a whole number of cycles for these tones, so the loop point adds no
        // click to the measurement.
        source.Clip = Sine(toneHz, Rate);
        source.Play();
        _renderer.Render(4096); // filter settles
        double rms = Rms(Left(_renderer.Render(4096)));
        // RMS of a sine with peak 0.5, about 0.354. The measured 4096 frames hold 8.5 cycles of
        // the 100 Hz tone, so the ratio can stray a little from 1 and is checked as a range.
        double input = 0.5 / Math.Sqrt(2);
        if (passes) Assert.InRange(rms / input, 0.85, 1.05);
        else Assert.True(rms / input < 0.1, $"ratio {rms / input}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibel_conversion_round_trips(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(db), 4);
        // Zero gain has no finite logarithm, so FromLinear answers with the Silence floor and that
        // row is compared with the constant.
        if (gain > 0) Assert.Equal(db, Decibels.FromLinear(gain), 3);
        else Assert.Equal(Decibels.Silence, Decibels.FromLinear(gain));
    }

    [Fact]
    public void Group_effect_processes_the_group_sum()
    {
        _mixer.Music.Effect = new HalfGain();
        using var a = _mixer.CreateSource(_mixer.Music);
        using var b = _mixer.CreateSource(_mixer.Music);
        a.PlayOneShot(Constant(0.5f, 64));
        b.PlayOneShot(Constant(0.25f, 64));
        // (0.5 + 0.25) * 0.5 = 0.375. Without the effect the sum would be 0.75, and with the
        // effect run twice 0.1875.
        Assert.Equal(0.375f, _renderer.Render(64)[0], 6);
    }

    [Fact]
    public void Rendering_allocates_nothing_once_warm()
    {
        using var music = _mixer.CreateSource(_mixer.Music);
        using var sfx = _mixer.CreateSource(_mixer.Sfx);
        music.Loop = true;
        // A fractional pitch, a fader and a low-pass bring resampling, gain and filtering into the
        // measured work.
        music.Pitch = 1.3f;
        music.Clip = Sine(220, Rate);
        music.Play();
        _mixer.SetFloat("MusicVolume", -6f);
        _mixer.Music.LowPassCutoff = 2000f;
        var buffer = new float[512 * 2];
        var shot = Constant(0.1f, 300);
        // Steady state must allocate nothing. Under a loaded parallel run the runtime's own first-time work
        // (tiering, type loads, a collection retiring this thread's allocation context) can land in any one pass,
        // so the mixer has to show one clean pass of the same work out of several; a mixer that allocates per
        // render shows none.
        var passes = new List<long>();
        for (int pass = 0; pass < 8; pass++)
        {
            // One-shots are requested before the counter is read, so only rendering is measured.
            // The 25600 frames of a pass outlast the 300-frame shots, which frees their voices for
            // the next pass.
            for (int i = 0; i < 8; i++) sfx.PlayOneShot(shot);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) _renderer.Render(buffer);
            // The difference is computed before Add runs, so growth of the list itself falls
            // outside the count.
            passes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Pass 0 is the warm-up and never counts, which leaves seven chances for a clean pass.
            if (pass >= 1 && passes[^1] == 0) break;
        }
        Assert.True(passes.Skip(1).Contains(0), $"Every pass allocated: {string.Join(", ", passes)} bytes");
    }

    /// <summary>
    /// Halves the samples of both channels in place, so its effect on a sum is easy to predict.
    /// </summary>
    private sealed class HalfGain : IAudioFilter
    {
        public void Process(Span<float> interleavedStereo, long dspSampleTime)
        {
            for (int i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] *= 0.5f;
        }
    }
}
