using Client.ProceduralMusic.Synth.Graph;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>The modules of the one-oscillator acid voice.</summary>
public sealed class SynthOutputModule1OscSubAcid
{
    public SynthModuleOscMono? oscA;
    public SynthModuleVCF? vcf;
    public SynthModuleADSRAcid? adsr;
}
