/*
 * Shapes a trigger level into a pair of envelopes, one sample per ProcessModule call. The base
 * class sums the trigger input first; the step here then reads the previous envelope from
 * outputs[2], moves it by attack, decay or release, and writes it back beside the two scaled
 * copies. Velocity and time multiplier are latched when the gate opens.
 */
namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// The acid envelope: an ADSR whose accented notes (trigger above the threshold) run faster and raise the filter
/// envelope. Outputs: 0 amplitude envelope, 1 filter envelope, 2 the raw envelope (also its state).
/// </summary>
public sealed class SynthModuleADSRAcid : SynthModule
{
    public float levelAmp = 1f;
    public float levelFilter = 0.35f;
    public float accentThreshold = 1f;
    public float accentFilter = 0.5f;
    public float accentSnap = 0.5f;
    public float a = 0.05f;
    public float d = 0.35f;
    public float s = 0.5f;
    public float r = 0.25f;
    public float inputVelocity = -1f;
    public double envelopeAge;
    public float ampTimeMult = 1f;
    public float rMult = 1f;

    public override void InitModule()
    {
        inputAName = "Trig In";
        InitInputsOutputs(1, 3);
    }

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        double dt = Dt;
        float trig = (float)inputSums[0];
        double env = outputs[2];
        float velocity;
        if (trig <= 0f)
        {
            inputVelocity = -1f;
            envelopeAge = 0;
            // Release uses the multiplier latched at the note's start, so an accented note also
            // releases faster; a zero release empties the envelope in one sample.
            double release = r * ampTimeMult;
            env -= release > 0 ? dt / release : double.MaxValue;
            velocity = -1f;
        }
        else
        {
            // Negative means no note is latched, so the trigger must fall to 0 before a new
            // velocity or accent is taken.
            if (inputVelocity < 0f)
            {
                inputVelocity = trig;
                // With accentSnap 0.5 an accent gives 1 / 1.5 ≈ 0.667, cutting a 0.05 s attack to
                // about 0.033 s.
                ampTimeMult = trig > accentThreshold ? 1f / (accentSnap + 1f) : 1f;
            }
            velocity = inputVelocity;
            float tm = ampTimeMult;
            if (envelopeAge < a * tm) env += dt / (a * tm) * velocity;
            if (envelopeAge >= a && envelopeAge < tm * (a + d)) env -= dt / (tm * d) * (1 - s);
            envelopeAge += dt;
        }
        env = Math.Clamp(env, 0, 1);
        outputs[2] = env;
        outputs[0] = levelAmp * env;
        outputs[1] = levelFilter * env * (velocity > accentThreshold ? 1 + accentFilter : 1);
    }
}
