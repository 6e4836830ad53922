/*
 * Builds a drum voice from an oscillator and a noise source that meet at one filter input, with
 * one envelope controlling them both. InitSynthVoice wires the patch once on the main thread and
 * stores its modules in outputVoice; UpdateSynthControls copies the public settings into them
 * before each buffer's frames. The envelope is triggered by the velocity output of the control
 * source.
 */
using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>
/// A drum voice: an oscillator whose pitch starts up to an octave high and sweeps down with the decay, plus filtered
/// noise, both fading together over <see cref="oscVolDuration"/> from each rising trigger.
/// </summary>
public sealed class SynthOutputModulePercussion : SynthOutputModule
{
    public int oscOctave = 1;
    public int oscSemitoneOffset;
    public OscillatorWave oscAWave = OscillatorWave.Sine;
    public float oscAVol = 0.5f;
    public float noiseOscVol;
    public float noiseOscColor = 0.5f;
    public float filterState;
    public float filterFreq = 1f;
    public float filterRes = 1f;
    public float velocityInfluenceAmp = 0.5f;
    public float oscVolDuration = 1f;
    public float oscVolCurve = 1f;
    public float oscFreqLevel = 1f;
    public SynthOutputVoicePerc outputVoice = new();

    protected override void InitSynthVoice()
    {
        if (voiceInit) return;
        baseNoteLength = 0.01f;
        masterInputs = new();
        outputVoice = new();
        modules = [];
        var v = outputVoice;
        var cv = InitcvDataSrc();
        var osc = v.oscA = InitOscillator(oscAWave, oscOctave, oscSemitoneOffset, 0f, oscAVol);
        // InitNoise hands over the master clock's Random, so the clock has to be found before the
        // build, as Start does; without a clock the module gets null.
        var noise = v.noiseOsc = InitNoise();
        var vcf = v.vcf = InitFilter(filterFreq, filterRes, filterState);
        var env = v.envOsc = InitPercEnv(oscVolDuration, oscVolCurve, 1f);
        osc.AddToInput(2, cv, 0);
        osc.AddToInput(1, env, 0);
        // Output 1 bends the pitch, while outputs 0 and 2 go to the oscillator's and the noise's
        // level.
        osc.AddToInput(0, env, 1);
        noise.AddToInput(0, env, 2);
        env.AddToInput(0, cv, 1);
        vcf.AddToInput(0, osc, 0);
        vcf.AddToInput(0, noise, 0);
        ToMaster(vcf, 0);
        voiceInit = true;
    }

    protected override void UpdateSynthControls()
    {
        var v = outputVoice;
        if (v.oscA is not { } osc || v.noiseOsc is not { } noise || v.vcf is not { } vcf || v.envOsc is not { } env) return;
        refVelocityInfluenceAmp = refVelocityInfluenceFilter = velocityInfluenceAmp;
        // The voice has no separate release, so the whole decay time stands in for it.
        refRelease = oscVolDuration;
        (osc.oscShapeA, osc.volOscA, osc.baseFreq) = (oscAWave, oscAVol, SetOscFreq(oscOctave, oscSemitoneOffset, 0f));
        (noise.brightness, noise.gain) = (noiseOscColor, noiseOscVol);
        (vcf.filterState, vcf.frequency, vcf.res) = (filterState, filterFreq, filterRes);
        vcf.UpdateFilterMix();
        (env.r, env.curve) = (oscVolDuration, oscVolCurve);
        env.volumes[0] = 1f;
        // Depth of the pitch sweep alone; the outputs on either side stay at full level.
        env.volumes[1] = oscFreqLevel;
        env.volumes[2] = 1f;
    }
}
