/*
 * Holds the module references that the two-oscillator voice fills while building and reads at
 * every buffer; null before that.
 */
using Client.ProceduralMusic.Synth.Graph;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>The modules of the two-oscillator voice.</summary>
public sealed class SynthOutputVoice2OscSub
{
    public SynthModuleOscMono? oscA, oscB, lfoA, lfoB;
    public SynthModuleVCF? vcf;
    public SynthModuleMulti? lfoAMulti, lfoBMulti;
    public SynthModuleADSR? adsrAmp, adsrFilter;
}
