/*
 * Checks synth modules wired by hand, and whole voices built from them, one sample at a time. In
 * module tests a Patch holds a dummy control module whose output serves as the gate, and Run
 * processes the module under test while collecting one of its outputs. In voice tests the Voice
 * helper adds the component, builds its patch and prepares it for a buffer, after which
 * RunSynthVoice can be called per sample. Modules and voices keep their state between calls, so
 * the order of the runs within a test matters.
 */
using Client.ProceduralMusic.Synth.Graph;
using Client.ProceduralMusic.Synth.Primitives;
using Client.ProceduralMusic.Synth.Voices;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Synth;

public sealed class SynthGraphTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this world is not shared
    /// between them, and Dispose ends it with the case.
    /// </summary>
    private readonly MusicWorld _world = new(keep: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Samples per second, used to turn times into indexes. The pitch and timing checks hold only
    /// while the engine runs at the same rate.
    /// </summary>
    private const int Rate = 48000;

    /// <summary>
    /// One scene object with a control module and whatever modules a test adds. Connections are
    /// left to the test, through AddToInput.
    /// </summary>
    private sealed class Patch
    {
        public readonly SceneObject Object = new("Patch");
        public readonly SynthModulePlayerDummy Control;

        public Patch() => Control = Object.AddComponent<SynthModulePlayerDummy>();

        public T Add<T>(Action<T>? configure = null) where T : SynthModule, new() => Object.AddComponent<T>(m => configure?.Invoke(m));

        /// <summary>Runs <paramref name="module"/> for <paramref name="seconds"/> with the control's output 0 at <paramref name="gate"/>.</summary>
        public List<double> Run(SynthModule module, double seconds, float gate, int output)
        {
            var values = new List<double>();
            Control.outputs[0] = gate;
            // Rounding keeps a length such as 1.0 / Rate at one sample, where truncating a product
            // just below 1 would give none.
            for (int i = 0; i < (int)Math.Round(seconds * Rate); i++)
            {
                // Only this module is processed. Modules feeding it keep their last outputs, so a
                // chain has to be stepped by the test itself.
                module.ProcessModule(1f);
                values.Add(module.outputs[output]);
            }
            return values;
        }
    }

    [Fact]
    public void The_adsr_reaches_full_level_at_the_attack_end_and_the_sustain_after_the_decay()
    {
        var patch = new Patch();
        var adsr = patch.Add<SynthModuleADSR>(m => (m.a, m.d, m.s, m.r) = (0.05f, 0.35f, 0.5f, 0f));
        adsr.AddToInput(0, patch.Control, 0);
        var open = patch.Run(adsr, 1.0, 1f, 1);
        // The attack of 0.05 s takes 2400 samples, so index 2399 is the last of it. The decay of
        // 0.35 s ends at 0.4 s, index 19199.
        Assert.Equal(1.0, open[(int)(0.05 * Rate) - 1], 3);
        Assert.Equal(0.5, open[(int)(0.4 * Rate) - 1], 3);
        Assert.Equal(0.5, open[^1], 3);
        // With a release of 0 the level drops to zero on the first sample after the gate closes.
        Assert.Equal(0.0, patch.Run(adsr, 1.0 / Rate, 0f, 1)[0]);
    }

    /// <summary>
    /// The gate value sets the peak, 0.2 here. The decay then runs down to exactly 0 and stops
    /// there; it does not settle at half the peak, 0.1.
    /// </summary>
    [Fact]
    public void A_quiet_trigger_never_takes_the_adsr_below_zero_while_the_gate_is_open()
    {
        var patch = new Patch();
        var adsr = patch.Add<SynthModuleADSR>(m => (m.a, m.d, m.s) = (0.05f, 0.35f, 0.5f));
        adsr.AddToInput(0, patch.Control, 0);
        var open = patch.Run(adsr, 1.0, 0.2f, 1);
        Assert.Equal(0.2, open.Max(), 3);
        Assert.All(open, v => Assert.True(v >= 0));
        Assert.Equal(0.0, open[^1]);
    }

    /// <summary>
    /// A gate of 1.2 plays as an accent, and accentSnap 1 halves the times: attack 0.025 s, decay
    /// 0.175 s, release 0.125 s.
    /// </summary>
    [Fact]
    public void An_accented_acid_note_runs_at_half_time_and_raises_its_filter_envelope()
    {
        var patch = new Patch();
        var acid = patch.Add<SynthModuleADSRAcid>(m => (m.a, m.d, m.s, m.r, m.accentSnap, m.accentFilter, m.levelFilter) = (0.05f, 0.35f, 0.5f, 0.25f, 1f, 0.5f, 1f));
        acid.AddToInput(0, patch.Control, 0);
        var env = patch.Run(acid, 0.5, 1.2f, 2);
        Assert.Equal(1.0, env[(int)(0.025 * Rate)], 3);
        Assert.Equal(1.0, env[(int)(0.049 * Rate)], 3);
        // The level holds at 1 up to 0.05 s, then falls by 0.5 / 0.175 per second until 0.2 s.
        // That gives 1 - 0.429 = 0.571, where it stays, above the sustain setting of 0.5.
        Assert.Equal(1 - 0.5 / 0.175 * 0.15, env[(int)(0.2 * Rate)], 2);
        Assert.Equal(env[(int)(0.2 * Rate)], env[^1], 3);
        // The accent lifts the filter output by 1 + 0.5 = 1.5. This has to be read before the next
        // run overwrites outputs.
        Assert.Equal(env[^1] * 1.5, acid.outputs[1], 5);
        var released = patch.Run(acid, 0.01, 0f, 2);
        // The release falls by 1 / 0.125 per second, so 0.01 s takes off 0.08.
        Assert.Equal(env[^1] - 0.01 / 0.125, released[^1], 2);
    }

    [Fact]
    public void The_percussion_envelope_decays_once_per_rising_trigger()
    {
        var patch = new Patch();
        var perc = patch.Add<SynthModulePercussionEnvelope>(m => (m.r, m.curve) = (0.1f, 1f));
        perc.AddToInput(0, patch.Control, 0);
        var held = patch.Run(perc, 0.3, 1f, 3);
        Assert.Equal(0.5, held[(int)(0.05 * Rate)], 2);
        Assert.Equal(0.0, held[^1]);
        // Closing the gate for a moment makes the next open sample a rising edge. Without it the
        // held trigger would not start the envelope again.
        patch.Run(perc, 0.01, 0f, 3);
        Assert.Equal(1.0, patch.Run(perc, 1.0 / Rate, 1f, 3)[0]);
    }

    [Fact]
    public void Unconnected_inputs_sum_zero_but_an_oscillators_vol_and_pitch_count_one()
    {
        var patch = new Patch();
        var osc = patch.Add<SynthModuleOscMono>(m => (m.oscShapeA, m.volOscA) = (OscillatorWave.Triangle, 0.5f));
        osc.ProcessModule(1f);
        Assert.Equal([0.0, 0.0, 0.0, 0.0], osc.inputSums);
        // The triangle starts at 1, and a volume of 0.5 gives 0.5. If the empty volume input
        // counted as its sum of 0, the oscillator would be silent.
        Assert.Equal(0.5, osc.outputs[0], 6);
        var ring = patch.Add<SynthModuleRingMod>(m => m.intensity = 0.5f);
        var a = patch.Add<SynthModuleMulti>(m => m.volumes = [0.4, 0.6]);
        a.AddToInput(0, patch.Control, 0);
        patch.Control.outputs[0] = 1;
        a.ProcessModule(1f);
        ring.AddToInput(0, a, 0);
        ring.AddToInput(1, a, 1);
        ring.ProcessModule(1f);
        // The inputs are 0.4 and 0.6. At intensity 0.5 the output is halfway between their sum,
        // 1.0, and their product, 0.24, which is 0.62.
        Assert.Equal((1.0 + 0.24) / 2, ring.outputs[0], 6);
    }

    [Fact]
    public void An_oscillator_at_octave_two_plays_65_41_hz()
    {
        Assert.Equal(65.41f, SynthOutputModule.SetOscFreq(2, 0, 0), 3);
        var patch = new Patch();
        var osc = patch.Add<SynthModuleOscMono>(m => (m.oscShapeA, m.baseFreq) = (OscillatorWave.Sine, SynthOutputModule.SetOscFreq(2, 0, 0)));
        var values = patch.Run(osc, 2.0, 0f, 0);
        // Rising zero crossings mark the periods. Counting the gaps between the first and the
        // last, and not the crossings, leaves out the broken periods at both ends.
        var rising = Enumerable.Range(1, values.Count - 1).Where(i => values[i - 1] < 0 && values[i] >= 0).ToArray();
        double hz = (rising.Length - 1) / ((rising[^1] - rising[0]) / (double)Rate);
        Assert.Equal(65.41, hz, 1);
    }

    /// <summary>
    /// Octave 3 gives the same factor as 0, while -2 gives two octaves down, 2^-2 = 0.25.
    /// </summary>
    [Fact]
    public void A_sample_oscillator_at_octave_three_plays_as_at_zero()
    {
        Assert.Equal(SynthModuleOscSample.OctaveFactor(0), SynthModuleOscSample.OctaveFactor(3));
        Assert.Equal(0.25, SynthModuleOscSample.OctaveFactor(-2));
    }

    /// <summary>
    /// BuildVoice has to come before InitAudioFilterRead, and both before the first RunSynthVoice.
    /// </summary>
    private static T Voice<T>(Action<T> configure) where T : SynthOutputModule, new()
    {
        var voice = new SceneObject("Voice").AddComponent(configure);
        voice.BuildVoice();
        voice.InitAudioFilterRead(1024, 0);
        return voice;
    }

    [Fact]
    public void Portamento_takes_half_a_second_from_one_to_one_and_a_half()
    {
        var voice = Voice<SynthOutputModule2OscSubtractive>(v => (v.portamentoMode, v.portamentoTime) = (PortamentoMode.Portamento, 0.9f));
        // 1.1 seconds at pitch 1 let the glide settle, so the count below starts from a known
        // pitch.
        for (int i = 0; i < Rate * 11 / 10; i++) voice.RunSynthVoice(1f, 1f);
        Assert.Equal(1f, voice.pitchVal);
        int samples = 0;
        // The glide should need 24000 samples, give or take 120. The limit of Rate samples stops a
        // glide that never arrives, and the range check then fails.
        while (voice.pitchVal < 1.5f && samples < Rate) { voice.RunSynthVoice(1.5f, 1f); samples++; }
        Assert.InRange(samples, Rate / 2 * 0.995, Rate / 2 * 1.005);
    }

    /// <summary>
    /// With an influence of 0.5 the result is 0.5 + 0.5 * velocity, so 0.2 gives 0.6. Velocity 0 is
    /// an exception and stays 0, not 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void Velocity_drives_the_envelopes_through_its_influence(float velocity, float expected) =>
        Assert.Equal(expected, SynthOutputModule.VelocityCurve(velocity, 0.5f), 6);

    [Fact]
    public void Hard_sync_is_switched_between_buffers_without_rebuilding_the_patch()
    {
        var voice = Voice<SynthOutputModule2OscSubtractive>(v => v.syncOscBtoOscA = true);
        var oscB = voice.outputVoice.oscB!;
        Assert.Single(oscB.inputs[3].connectedModule);
        voice.syncOscBtoOscA = false;
        // The changed flag is taken up here: the link into input 3 goes, while the oscillator
        // object stays the same.
        voice.InitAudioFilterRead(1024, 0);
        Assert.Empty(oscB.inputs[3].connectedModule);
        Assert.Same(oscB, voice.outputVoice.oscB);
    }

    /// <summary>
    /// Two voices run in step for 0.1 s, gate open for the first half and closed for the second,
    /// and must match exactly on each sample.
    /// </summary>
    [Fact]
    public void Down_sampling_leaves_the_voice_unchanged()
    {
        var plain = Voice<SynthOutputModule1OscSubtractiveAcid>(_ => { });
        var down = Voice<SynthOutputModule1OscSubtractiveAcid>(v => v.downSample = true);
        for (int i = 0; i < 4800; i++) Assert.Equal(plain.RunSynthVoice(1f, i < 2400 ? 1f : 0f), down.RunSynthVoice(1f, i < 2400 ? 1f : 0f));
    }

    [Fact]
    public void The_percussion_voice_sweeps_its_pitch_down_only_with_a_frequency_level()
    {
        static int Crossings(float freqLevel, double from, double to)
        {
            var voice = Voice<SynthOutputModulePercussion>(v => (v.oscFreqLevel, v.oscVolDuration, v.oscOctave) = (freqLevel, 1f, 3));
            // The voice carries state, so ToArray renders it once in order; a lazy sequence would
            // run it again for each read. The gate is open for only the first 480 samples.
            var values = Enumerable.Range(0, Rate / 2).Select(i => voice.RunSynthVoice(1f, i < 480 ? 1f : 0f)).ToArray();
            return Enumerable.Range((int)(from * Rate) + 1, (int)((to - from) * Rate) - 1).Count(i => values[i - 1] < 0 && values[i] >= 0);
        }
        // The two windows are equally long, so their counts compare as pitches. Without a
        // frequency level they may differ by one crossing, because a window can cut a period.
        Assert.InRange(Crossings(0f, 0.0, 0.1) - Crossings(0f, 0.3, 0.4), -1, 1);
        Assert.True(Crossings(1f, 0.0, 0.1) > Crossings(1f, 0.3, 0.4) + 2, $"{Crossings(1f, 0.0, 0.1)} vs {Crossings(1f, 0.3, 0.4)}");
    }
}
