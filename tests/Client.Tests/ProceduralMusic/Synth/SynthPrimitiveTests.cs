/*
 * Checks the low-level audio parts on their own: the ChamberlinFilter, the oscillator waveforms,
 * the helper functions of SynthComponent, and the banks that work on whole buffers. Filter tests
 * set the public settings, call UpdateFilter or UpdateMix to derive the coefficients, and then
 * read those or pass samples through. The buffer tests check data in place, since the processors
 * overwrite the array they are given. A MusicWorld lives for the length of each test case.
 */
using Client.ProceduralMusic.Synth.Primitives;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Synth;

public sealed class SynthPrimitiveTests : IDisposable
{
    private readonly MusicWorld _world = new(keep: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The frequency is 15000 * 2^(-10 * (1 - cutoff)), with cutoff held between 0 and 1: 0.9 gives
    /// 7500 Hz, and 0 gives 15000 / 1024 = 14.648 Hz.
    /// </summary>
    [Theory]
    [InlineData(1f, 15000f)]
    [InlineData(1.2f, 15000f)]
    [InlineData(0f, 14.6484375f)]
    [InlineData(-0.3f, 14.6484375f)]
    [InlineData(0.9f, 7500f)]
    public void The_cutoff_falls_an_octave_per_tenth(float cutoff, float hz) =>
        Assert.Equal(hz, new ChamberlinFilter { cutoff = cutoff }.CutoffFrequency, 2);

    /// <summary>
    /// Damping is 1 / (2q) with q held between 0.5 and 10, so 2 gives 0.25, 0.3 gives 1 and 25
    /// gives 1 / 20 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0.25f)]
    [InlineData(25f, 0.05f)]
    public void Damping_follows_the_resonance_within_its_bounds(float q, float damping)
    {
        var filter = new ChamberlinFilter { q = q };
        filter.UpdateFilter();
        Assert.Equal(damping, filter.vD, 6);
    }

    [Fact]
    public void The_blend_is_equal_power_between_its_responses()
    {
        var filter = new ChamberlinFilter { filterState = 0.25f };
        filter.UpdateMix();
        Assert.Equal((MathF.Sqrt(0.5f), MathF.Sqrt(0.75f), 0f), (filter.lpMix, filter.bpMix, filter.hpMix));
    }

    /// <summary>
    /// Gain in decibels for a sine of amplitude 1, so a peak of 1 means 0 dB and a peak of 2 about
    /// 6 dB.
    /// </summary>
    private static double GainDb(float cutoff, float q, double hz)
    {
        var filter = new ChamberlinFilter { cutoff = cutoff, q = q };
        filter.UpdateFilter();
        filter.UpdateMix();
        double peak = 0;
        for (int i = 0; i < 48000; i++)
        {
            float y = filter.PassThrough((float)Math.Sin(2 * Math.PI * hz * i / 48000));
            // Only the second half of the one-second run is measured, after the filter's start-up
            // ringing has died down.
            if (i > 24000) peak = Math.Max(peak, Math.Abs(y));
        }
        return 20 * Math.Log10(peak);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void The_low_pass_peaks_by_its_resonance_at_the_cutoff_and_falls_off_above(float q)
    {
        float cutoff = 0.5f;
        double fc = new ChamberlinFilter { cutoff = cutoff }.CutoffFrequency;
        // Gain at the cutoff is 1 / damping, or 2q within the bounds: q = 4 gives 8, about 18 dB,
        // while 0.4 counts as 0.5 and gives 0 dB. Cutoff 0.5 lies at 468.75 Hz.
        double expected = 20 * Math.Log10(2 * Math.Min(Math.Max(q, 0.5), 10));
        Assert.InRange(GainDb(cutoff, q, fc), expected - 1.0, expected + 1.0);
        Assert.True(GainDb(cutoff, q, fc * 4) < expected - 20, "no fall-off two octaves above the cutoff");
        Assert.InRange(GainDb(cutoff, q, fc / 8), -0.5, 0.5);
    }

    [Fact]
    public void The_multi_channel_low_pass_keeps_channels_apart_and_the_mono_one_copies_the_first()
    {
        var data = new float[256];
        for (int i = 0; i < 128; i++) (data[2 * i], data[2 * i + 1]) = (1f, -1f);
        // The first filter works on a copy, because both calls write into their array and need the
        // same input.
        var multi = (float[])data.Clone();
        var vals = Enumerable.Repeat(0.7f, 256).ToArray();
        new ChamberlinFilter().PassThrough_LP_Multi(multi, 2, vals);
        // Opposite inputs must stay mirror images; a state shared by the two channels would break
        // this.
        Assert.All(Enumerable.Range(0, 128), i => Assert.Equal(multi[2 * i], -multi[2 * i + 1], 6));
        new ChamberlinFilter().PassThrough_LP(data, 2, vals);
        Assert.All(Enumerable.Range(0, 128), i => Assert.Equal(data[2 * i], data[2 * i + 1]));
    }

    /// <summary>
    /// Only the fraction of the phase counts: the saw at 2.25 reads as 0.25 and gives 2 * (0.25 -
    /// 0.5) = -0.5.
    /// </summary>
    [Theory]
    [InlineData(OscillatorWave.Pulse, 0.0, 0f)]
    [InlineData(OscillatorWave.Triangle, 0.0, 1f)]
    [InlineData(OscillatorWave.Triangle, 0.25, 0f)]
    [InlineData(OscillatorWave.Triangle, 0.5, -1f)]
    [InlineData(OscillatorWave.Saw, 2.25, -0.5f)]
    [InlineData(OscillatorWave.Sine, 0.25, 1f)]
    public void Naive_waveforms_from_the_phase(OscillatorWave wave, double phase, float expected)
    {
        var bank = new SceneObject("Bank").AddComponent<LfoBank>();
        Assert.Equal(expected, bank.OscWaveform(wave, phase, 0f), 5);
    }

    [Theory]
    [InlineData(0.5f, 1f, -1f)]
    [InlineData(-0.5f, -1f, 1f)]
    [InlineData(0.3f, 0f, 0.3f)]
    public void Wave_shaping_bends_towards_the_folded_wave(float wave, float shape, float expected) =>
        Assert.Equal(expected, SynthComponent.WaveShape(wave, shape), 5);

    [Fact]
    public void Saturation_and_smoothing_keep_their_bounds()
    {
        // Amounts 2 and 3 both bring a magnitude of 0.5 to 0.25, so 3 acts no more strongly than
        // 2, and the sign is kept.
        Assert.Equal(0.25, SynthComponent.Saturator(0.5, 2f), 9);
        Assert.Equal(-0.25, SynthComponent.Saturator(-0.5, 3f), 9);
        var smoother = SynthComponent.InitSmoother(1f);
        Assert.Equal(0.5f, SynthComponent.ControlSmooth(smoother, 0f, 0.5f));
        Assert.Equal(0.5f, smoother.prevVal);
        // Without a smoother the target value comes back unchanged.
        Assert.Equal(3f, SynthComponent.ControlSmooth(null, 3f, 0.5f));
    }

    [Fact]
    public void A_filter_bank_without_cutoffs_scales_a_stereo_buffer_by_085()
    {
        var world = _world;
        var obj = new SceneObject("Bank");
        obj.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        var bank = obj.AddComponent<FilterBank>();
        world.Frames(1);
        var data = new float[] { 1f, 0.5f, -1f, 0.25f };
        bank.Process(data, 2);
        Assert.Equal([0.85f, 0.425f, -0.85f, 0.2125f], data);
    }

    [Fact]
    public void An_lfo_bank_leaves_the_buffer_and_holds_each_lfo_at_its_last_frame()
    {
        // 120 Hz at 48000 samples per second makes a period of 400 frames.
        var bank = new SceneObject("Lfos").AddComponent<LfoBank>(b => b.lfo = [new LFO { waveform = OscillatorWave.Saw, frequency = 48000f / 400f }]);
        var data = new float[200];
        bank.Process(data, 0);
        Assert.All(data, v => Assert.Equal(0f, v));
        // The 200 samples count as 100 stereo frames although 0 is passed as the channel count, so
        // the last frame is 99 and the saw stands at -0.505.
        Assert.Equal(2f * (99f / 400f - 0.5f), bank.lfo[0].value, 4);
    }
}
