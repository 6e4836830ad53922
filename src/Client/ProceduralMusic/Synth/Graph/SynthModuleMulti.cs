/*
 * Copies one summed input to several outputs, each with its own gain, so one source can feed
 * destinations at different levels.
 */
namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>A splitter: each output is the input scaled by its own volume.</summary>
public sealed class SynthModuleMulti : SynthModule
{
    public int outputCount = 4;
    public double[]? volumes;

    public override void InitModule()
    {
        InitInputsOutputs(1, outputCount);
        // Gains already set survive a re-run; otherwise each output starts at unity.
        if (volumes is not { Length: > 0 })
        {
            volumes = new double[outputCount];
            Array.Fill(volumes, 1);
        }
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        double x = inputSums[0];
        var v = volumes!;
        // An output without a matching gain is silent.
        for (int i = 0; i < outputs.Length; i++) outputs[i] = x * (i < v.Length ? v[i] : 0);
    }
}
