using Client.ProceduralMusic.Synth.Graph;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>The modules of the sampled-oscillator voice.</summary>
public sealed class SynthOutputVoiceSampledOsc
{
    public SynthModuleOscSample? oscA;
    public SynthModuleVCF? vcf;
    public SynthModuleADSRAcid? adsr;
}
