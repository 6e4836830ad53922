using Client.ProceduralMusic.Synth.Primitives;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// A node of a voice's patch: numbered inputs that each sum any number of connections, numbered outputs. Per sample
/// the voice sums a module's inputs from the sources' current outputs, then processes it; a source later in the
/// voice's order therefore delivers its previous sample. Audio thread; allocation-free once the sums exist.
/// </summary>
public abstract class SynthModule : SynthComponent
{
    public SynthModuleInput[] inputs = [];
    public double[] inputSums = [];
    public double[] outputs = [];
    public SynthHost? modHost;
    public string inputAName = "", inputBName = "", inputCName = "", inputDName = "", inputEName = "";

    protected double Dt => modHost?.dspWindowIncrement ?? 1.0 / sampleRate;

    protected override void OnEnable() => InitModule();

    /// <summary>Sets up inputs, outputs and the kind's own state; re-running it drops every connection.</summary>
    public virtual void InitModule() { }

    protected virtual void ProcessModuleInternal(float downSampleFactor) { }

    public void InitInputsOutputs(int inCount, int outCount)
    {
        if (outCount > 0 && outputs.Length == 0) outputs = new double[outCount];
        if (inCount > 0 && inputs.Length == 0) inputs = new SynthModuleInput[inCount];
        InitInputArray(inputs);
    }

    private static void InitInputArray(SynthModuleInput[] array)
    {
        for (int i = 0; i < array.Length; i++) array[i] = new SynthModuleInput();
    }

    public void AddToInput(int inputsIndex, SynthModule connectedModule, int connectedModuleOutputIndex)
    {
        inputs[inputsIndex] ??= new SynthModuleInput();
        inputs[inputsIndex].connectedModule.Add(connectedModule);
        inputs[inputsIndex].connectedModuleOutputIndex.Add(connectedModuleOutputIndex);
    }

    public void ClearInput(int inputsIndex)
    {
        inputs[inputsIndex].connectedModule.Clear();
        inputs[inputsIndex].connectedModuleOutputIndex.Clear();
    }

    public void SumInputs(SynthModuleInput[] ins)
    {
        if (inputSums.Length != ins.Length) inputSums = new double[ins.Length];
        for (int i = 0; i < ins.Length; i++) inputSums[i] = SumInput(ins[i]);
    }

    public void SumAllConnections() => SumInputs(inputs);

    public static double SumInput(SynthModuleInput input)
    {
        double sum = 0;
        for (int k = 0; k < input.connectedModule.Count; k++)
            if (input.connectedModule[k] is { } m) sum += m.outputs[input.connectedModuleOutputIndex[k]];
        return sum;
    }

    public static float GetPitchTune(SynthModuleInput pitchInput) => pitchInput.Count > 0 ? (float)SumInput(pitchInput) : 1f;

    public static double NullInputToOne(SynthModuleInput input, double sum) => input.Count == 0 ? 1 : sum;

    public void ProcessModule(float downSampleFactor)
    {
        SumInputs(inputs);
        ProcessModuleInternal(downSampleFactor);
    }

    public static float LFOToOscFreq(float val, float basePitch) => val * basePitch;

    public static float ValidateFreq(float val) => Math.Clamp(val, 0.1f, 20000f);

    public static double SaturateOutput(double val, double max) => Math.Clamp(val, -max, max);

    public static double LerpDouble(double a, double b, double t) => a + (b - a) * t;
}
