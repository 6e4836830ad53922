/*
 * Builds and drives a one-oscillator bass voice in which a single envelope shapes both loudness
 * and cutoff. InitSynthVoice runs once from BuildVoice on the main thread, creates the modules and
 * wires them; UpdateSynthControls then copies the public settings into those modules from
 * InitAudioFilterRead, so a changed setting is heard from the next buffer. The two steps share
 * outputVoice, which holds the module references.
 */
using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>One oscillator through the filter, shaped by the acid envelope on amplitude and cutoff; short default notes.</summary>
public sealed class SynthOutputModule1OscSubtractiveAcid : SynthOutputModule
{
    public int oscOctave = 2;
    public int oscSemitoneOffset;
    public OscillatorWave oscAWave = OscillatorWave.Saw;
    public float oscAVol = 0.5f;
    public float filterEnv;
    public float filterState;
    public float filterFreq = 1f;
    public float filterRes = 1f;
    public float velocityInfluenceAmp = 0.5f;
    public float aAmp = 0.05f;
    public float dAmp = 0.35f;
    public float sAmp = 0.5f;
    public float rAmp = 0.35f;
    public float accentEnv = 0.5f;
    public float accentSnap = 0.5f;
    public SynthOutputModule1OscSubAcid outputVoice = new();

    protected override void InitSynthVoice()
    {
        // A repeated BuildVoice call keeps the existing patch instead of adding a second set of
        // components; Start clears the flag first.
        if (voiceInit) return;
        baseNoteLength = 0.05f;
        masterInputs = new();
        outputVoice = new();
        modules = [];
        var cv = InitcvDataSrc();
        var osc = outputVoice.oscA = InitOscillator(oscAWave, oscOctave, oscSemitoneOffset, 0f, oscAVol);
        var vcf = outputVoice.vcf = InitFilter(filterFreq, filterRes, filterState);
        var adsr = outputVoice.adsr = InitADSRAcid(aAmp, dAmp, sAmp, rAmp, 1f, accentEnv, accentSnap, 1f, filterEnv);
        osc.AddToInput(2, cv, 0);
        osc.AddToInput(1, adsr, 0);
        vcf.AddToInput(0, osc, 0);
        vcf.AddToInput(1, adsr, 1);
        ToMaster(vcf, 0);
        adsr.AddToInput(0, cv, 1);
        // Set after the last connection because Ready exposes it to the renderer.
        voiceInit = true;
    }

    protected override void UpdateSynthControls()
    {
        if (outputVoice.oscA is not { } osc || outputVoice.vcf is not { } vcf || outputVoice.adsr is not { } adsr) return;
        refRelease = rAmp;
        // One setting feeds both influences; at 0.5, a velocity of 0.6 becomes 1 − 0.5 + 0.5 × 0.6
        // = 0.8.
        refVelocityInfluenceAmp = refVelocityInfluenceFilter = velocityInfluenceAmp;
        (osc.oscShapeA, osc.volOscA, osc.baseFreq) = (oscAWave, oscAVol, SetOscFreq(oscOctave, oscSemitoneOffset, 0f));
        (vcf.filterState, vcf.frequency, vcf.res) = (filterState, filterFreq, filterRes);
        vcf.UpdateFilterMix();
        (adsr.a, adsr.d, adsr.s, adsr.r) = (aAmp, dAmp, sAmp, rAmp);
        (adsr.levelFilter, adsr.accentFilter, adsr.accentSnap) = (filterEnv, accentEnv, accentSnap);
    }
}
