namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>Blends the sum of two signals into their product: k = clamp01(intensity + blend input).</summary>
public sealed class SynthModuleRingMod : SynthModule
{
    public float intensity = 1f;

    public override void InitModule()
    {
        (inputAName, inputBName, inputCName) = ("Input A", "Input B", "Blend");
        InitInputsOutputs(3, 1);
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        double a = inputSums[0], b = inputSums[1];
        double k = Math.Clamp(intensity + inputSums[2], 0, 1);
        outputs[0] = (a + b) + (a * b - (a + b)) * k;
    }
}
