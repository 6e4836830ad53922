namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// Attack to the latched velocity, decay by (1 − s), hold while the gate is open, release at 1 / r per second. The
/// level is floored at 0 while the gate is open too: a trigger below 1 − s would otherwise fall negative in the decay.
/// Outputs: 0 envelope × level, 1 the raw envelope (also its state).
/// </summary>
public sealed class SynthModuleADSR : SynthModule
{
    public float level = 1f;
    public float a = 0.05f;
    public float d = 0.35f;
    public float s = 0.5f;
    public float r = 0.25f;
    public float inputVelocity = -1f;
    public double envelopeAge;

    public override void InitModule()
    {
        inputAName = "Trig In";
        InitInputsOutputs(1, 2);
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        double dt = Dt;
        float trig = (float)inputSums[0];
        double env = outputs[1];
        if (trig <= 0f)
        {
            inputVelocity = -1f;
            envelopeAge = 0;
            env -= r > 0f ? dt / r : double.MaxValue;
        }
        else
        {
            if (inputVelocity < 0f) inputVelocity = trig;
            if (envelopeAge < a) env += dt / a * inputVelocity;
            else if (envelopeAge < a + d) env -= dt / d * (1 - s);
            envelopeAge += dt;
        }
        env = Math.Clamp(env, 0, 1);
        outputs[1] = env;
        outputs[0] = env * level;
    }
}
