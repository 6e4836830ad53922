using Client.ProceduralMusic.Synth.Graph;

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>The modules of the percussion voice; the ring modulator and the two further envelopes stay empty.</summary>
public sealed class SynthOutputVoicePerc
{
    public SynthModuleOscMono? oscA;
    public SynthModuleOscNoise? noiseOsc;
    public SynthModuleRingMod? ringMod;
    public SynthModuleVCF? vcf;
    public SynthModulePercussionEnvelope? envOsc, envFreq, envNoise;
}
