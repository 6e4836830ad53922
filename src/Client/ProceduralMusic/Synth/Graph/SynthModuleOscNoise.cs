using Client.ProceduralMusic.Shared;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// Noise from an 8192-entry table filled once from the engine's generator, darkened by a one-pole low-pass
/// (<see cref="brightness"/> 1 passes it unfiltered). Input 0 "vol".
/// </summary>
public sealed class SynthModuleOscNoise : SynthModule
{
    public const int TableSize = 8192;

    public float brightness = 1f;
    public float gain = 0.5f;
    public float prevVal;
    public int noiseIndex;
    public float[] noiseLookup = new float[TableSize];

    /// <summary>The generator the table is drawn from; the voice hands over the clock's.</summary>
    public MusicRandom? random;

    public override void InitModule()
    {
        inputAName = "vol";
        InitInputsOutputs(1, 1);
        var rng = random ?? new MusicRandom(TableSize);
        noiseLookup = new float[TableSize];
        for (int i = 0; i < TableSize; i++) noiseLookup[i] = rng.Range(-1f, 1f);
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        float v = noiseLookup[noiseIndex];
        noiseIndex = (noiseIndex + 1) % TableSize;
        prevVal += (v - prevVal) * Math.Clamp(brightness, 0f, 1f);
        outputs[0] = inputSums[0] * gain * prevVal;
    }
}
