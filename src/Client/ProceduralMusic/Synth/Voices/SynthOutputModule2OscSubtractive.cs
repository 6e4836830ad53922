/*
 * Builds a two-oscillator subtractive voice once and refreshes its settings at every buffer.
 * InitSynthVoice creates the modules, keeps them in outputVoice and connects them by input and
 * output index; the base class then processes them in creation order for each frame and reads the
 * filter through the output tap. UpdateSynthControls finds the same modules through outputVoice
 * and overwrites their settings, so edits to the public fields need no rebuild. The modulation
 * depths are the splitters' gains, not changes to the wiring, while hard sync is a connection that
 * comes and goes.
 */
using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>
/// Two oscillators (B optionally hard-synced to A) through the filter, with an amplitude and a filter envelope and two
/// LFOs routed through splitters onto the oscillators' frequencies, the cutoff, the resonance and LFO A's rate.
/// </summary>
public sealed class SynthOutputModule2OscSubtractive : SynthOutputModule
{
    public int oscOctave = 2;
    public int oscSemitoneOffset;
    public OscillatorWave oscAWave = OscillatorWave.Sine;
    public float oscAVol = 0.5f;
    public OscillatorWave oscBWave = OscillatorWave.Sine;
    public float oscBVol = 0.5f;
    /// <summary>
    /// Added to oscSemitoneOffset, so transposing the voice carries oscillator B along: offsets of
    /// 3 and 7 with a fine tune of 0.1 put B 10.1 semitones up and A 3.
    /// </summary>
    public int oscBSemitoneOffset;
    public float oscBFineTune;
    public bool syncOscBtoOscA;
    public float filterEnv;
    public float filterState;
    public float filterFreq = 1f;
    public float filterRes = 1f;
    public OscillatorWave lfoAWave = OscillatorWave.Sine;
    /// <summary>
    /// Passed to the LFO as its base frequency without the octave and semitone conversion the
    /// audible oscillators get.
    /// </summary>
    public float lfoARate = 1f;
    public float lfoAAmp;
    public float lfoAOscAFreq;
    public float lfoAFilterFreq;
    public OscillatorWave lfoBWave = OscillatorWave.Sine;
    public float lfoBRate = 0.33f;
    public float lfoBlfoA;
    public float lfoBOscBFreq;
    public float lfoBFilterRes;
    public float velocityInfluenceAmp = 0.5f;
    public float aAmp = 0.05f;
    public float dAmp = 0.35f;
    public float sAmp = 0.5f;
    public float rAmp = 0.35f;
    public float velocityInfluenceFilter = 0.5f;
    public float aFilter = 0.2f;
    public float dFilter = 0.5f;
    public float sFilter = 0.35f;
    public float rFilter = 0.25f;
    public SynthOutputVoice2OscSub outputVoice = new();

    protected override void InitSynthVoice()
    {
        // Rebuilding would add a second set of components to the scene object, so a finished patch
        // is kept until voiceInit is cleared.
        if (voiceInit) return;
        masterInputs = new();
        outputVoice = new();
        modules = [];
        var v = outputVoice;
        var cv = InitcvDataSrc();
        // The order of these Init calls is the order in which RunSynthVoice processes the modules;
        // moving one changes that order.
        var oscA = v.oscA = InitOscillator(oscAWave, oscOctave, oscSemitoneOffset, 0f, oscAVol);
        var oscB = v.oscB = InitOscillator(oscBWave, oscOctave, oscSemitoneOffset + oscBSemitoneOffset, oscBFineTune, oscBVol);
        var vcf = v.vcf = InitFilter(filterFreq, filterRes, filterState);
        var lfoA = v.lfoA = InitLFO(lfoAWave, lfoARate);
        var lfoB = v.lfoB = InitLFO(lfoBWave, lfoBRate);
        var lfoAMulti = v.lfoAMulti = InitMulti();
        var lfoBMulti = v.lfoBMulti = InitMulti();
        var adsrAmp = v.adsrAmp = InitADSR(aAmp, dAmp, sAmp, rAmp);
        // InitADSR gives both envelopes a level of 1; UpdateSynthControls later replaces this
        // one's with filterEnv, and the amplitude envelope keeps 1.
        var adsrFilter = v.adsrFilter = InitADSR(aFilter, dFilter, sFilter, rFilter);
        // Only the two audible oscillators receive the pitch output, so the LFO rates do not
        // follow the notes.
        oscA.AddToInput(2, cv, 0);
        oscB.AddToInput(2, cv, 0);
        oscA.AddToInput(1, adsrAmp, 0);
        oscB.AddToInput(1, adsrAmp, 0);
        vcf.AddToInput(0, oscA, 0);
        vcf.AddToInput(0, oscB, 0);
        vcf.AddToInput(1, adsrFilter, 0);
        lfoAMulti.AddToInput(0, lfoA, 0);
        lfoBMulti.AddToInput(0, lfoB, 0);
        // The splitter outputs used here must match the order of the gains given to SetVolumes:
        // for LFO A, output 1 is oscillator A's frequency and output 2 the cutoff.
        oscA.AddToInput(0, lfoAMulti, 1);
        vcf.AddToInput(1, lfoAMulti, 2);
        lfoA.AddToInput(0, lfoBMulti, 0);
        oscB.AddToInput(0, lfoBMulti, 1);
        vcf.AddToInput(2, lfoBMulti, 2);
        ToMaster(vcf, 0);
        adsrAmp.AddToInput(0, cv, 1);
        adsrFilter.AddToInput(0, cv, 2);
        voiceInit = true;
    }

    protected override void UpdateSynthControls()
    {
        var v = outputVoice;
        // Leaves the settings alone until all nine modules exist, since a fresh outputVoice holds
        // only nulls.
        if (v.oscA is not { } oscA || v.oscB is not { } oscB || v.vcf is not { } vcf || v.lfoA is not { } lfoA || v.lfoB is not { } lfoB
            || v.lfoAMulti is not { } lfoAMulti || v.lfoBMulti is not { } lfoBMulti || v.adsrAmp is not { } adsrAmp || v.adsrFilter is not { } adsrFilter) return;
        // Only the amplitude release is published; rFilter plays no part in it.
        refRelease = rAmp;
        refVelocityInfluenceAmp = velocityInfluenceAmp;
        refVelocityInfluenceFilter = velocityInfluenceFilter;
        (oscA.oscShapeA, oscA.volOscA, oscA.baseFreq) = (oscAWave, oscAVol, SetOscFreq(oscOctave, oscSemitoneOffset, 0f));
        (oscB.oscShapeA, oscB.volOscA, oscB.baseFreq) = (oscBWave, oscBVol, SetOscFreq(oscOctave, oscSemitoneOffset + oscBSemitoneOffset, oscBFineTune));
        // Hard sync is a connection, added and removed between buffers without rebuilding the patch.
        if (syncOscBtoOscA && oscB.inputs[3].Count == 0) oscB.AddToInput(3, oscA, 0);
        else if (!syncOscBtoOscA && oscB.inputs[3].Count > 0) oscB.ClearInput(3);
        (vcf.filterState, vcf.frequency, vcf.res) = (filterState, filterFreq, filterRes);
        vcf.UpdateFilterMix();
        (lfoA.oscShapeA, lfoA.baseFreq) = (lfoAWave, lfoARate);
        (lfoB.oscShapeA, lfoB.baseFreq) = (lfoBWave, lfoBRate);
        SetVolumes(lfoAMulti, lfoAAmp, lfoAOscAFreq, lfoAFilterFreq);
        // In output order: LFO A's frequency input, oscillator B's frequency, the filter's
        // resonance.
        SetVolumes(lfoBMulti, lfoBlfoA, lfoBOscBFreq, lfoBFilterRes);
        (adsrAmp.a, adsrAmp.d, adsrAmp.s, adsrAmp.r) = (aAmp, dAmp, sAmp, rAmp);
        (adsrFilter.level, adsrFilter.a, adsrFilter.d, adsrFilter.s, adsrFilter.r) = (filterEnv, aFilter, dFilter, sFilter, rFilter);
    }

    // In place: the audio thread sets the splitter's gains every buffer without allocating.
    private static void SetVolumes(Graph.SynthModuleMulti multi, double a, double b, double c)
    {
        // The array must already exist, as it is filled here and not created.
        var vols = multi.volumes!;
        if (vols.Length > 0) vols[0] = a;
        if (vols.Length > 1) vols[1] = b;
        if (vols.Length > 2) vols[2] = c;
        // Clears gains past the third so that no old value stays: five slots given 0.2, 0.5 and
        // 0.1 end as 0.2, 0.5, 0.1, 0, 0.
        for (int i = 3; i < vols.Length; i++) vols[i] = 0;
    }
}
