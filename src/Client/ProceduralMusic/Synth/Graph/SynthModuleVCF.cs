using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// The patch's filter: cutoff, resonance and blend offset by inputs 1..3; the blend gains change only through
/// <see cref="UpdateFilterMix"/>. Inputs: 0 "audio In", 1 "freq", 2 "res", 3 "filterState".
/// </summary>
public sealed class SynthModuleVCF : SynthModule
{
    public float frequency;
    public float res = 1f;
    public float filterState;
    public ChamberlinFilter filter = new();

    public override void InitModule()
    {
        (inputAName, inputBName, inputCName, inputDName, inputEName) = ("audio In", "freq", "res", "filterState", "Volume");
        InitInputsOutputs(4, 1);
        filter = new ChamberlinFilter();
    }

    public void UpdateFilterMix() => filter.UpdateMix();

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        filter.cutoff = frequency + (float)inputSums[1];
        filter.q = res + (float)inputSums[2];
        filter.filterState = filterState + (float)inputSums[3];
        filter.UpdateFilter();
        outputs[0] = filter.PassThrough((float)inputSums[0]);
    }
}
