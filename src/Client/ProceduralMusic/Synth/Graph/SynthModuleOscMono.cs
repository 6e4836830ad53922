using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// An oscillator: base frequency × octave × pitch × (1 + frequency modulation), clamped to 0.1..20000 Hz, with hard sync
/// on a rising edge of input 3. Inputs: 0 "freq", 1 "vol", 2 "pitch", 3 "SyncSrc" ("vol" and "pitch" count 1 unconnected).
/// </summary>
public sealed class SynthModuleOscMono : SynthModule
{
    public OscillatorWave oscShapeA = OscillatorWave.Pulse;
    public float baseFreq = 110f;
    public int octave = 1;
    public float volOscA = 0.5f;
    public OSCState oscStateA = new();

    public override void InitModule()
    {
        (inputAName, inputBName, inputCName, inputDName) = ("freq", "vol", "pitch", "SyncSrc");
        InitInputsOutputs(4, 1);
        oscStateA = new OSCState();
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        float f = baseFreq * MathF.ScaleB(1f, octave - 1);
        f = f * GetPitchTune(inputs[2]) * (float)(1 + inputSums[0]);
        f = ValidateFreq(f);
        double sync = inputSums[3];
        if (sync > 0 && !oscStateA.syncSrcPositive) oscStateA.phase = 0;
        oscStateA.syncSrcPositive = sync > 0;
        UpdateOsc(oscStateA, f, oscShapeA);
        outputs[0] = oscStateA.value * volOscA * NullInputToOne(inputs[1], inputSums[1]);
    }
}
