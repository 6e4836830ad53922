namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// A one-shot decay per rising trigger, run to its end whatever the gate does: 1 − phase^curve over r seconds.
/// Outputs 0..2: envelope × velocity × volumes[i]; 3 the raw envelope.
/// </summary>
public sealed class SynthModulePercussionEnvelope : SynthModule
{
    public float level = 1f;
    public float r = 1f;
    public float curve = 1f;
    public float inputVelocity;
    public double envelopePhase = 1;
    public float[] volumes = new float[3];
    public bool readyForNewTrig = true;

    public override void InitModule()
    {
        inputAName = "Trig In";
        InitInputsOutputs(1, 4);
        volumes = new float[3];
        readyForNewTrig = true;
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        float trig = (float)inputSums[0];
        if (trig <= 0f) readyForNewTrig = true;
        else if (readyForNewTrig)
        {
            inputVelocity = trig;
            envelopePhase = 0;
            readyForNewTrig = false;
        }
        double env;
        if (envelopePhase < 1)
        {
            env = Math.Min(1 - Math.Pow(envelopePhase, curve), 1);
            envelopePhase += Dt / r;
        }
        else env = 0;
        outputs[3] = env;
        for (int i = 0; i < 3; i++) outputs[i] = env * inputVelocity * volumes[i];
    }
}
