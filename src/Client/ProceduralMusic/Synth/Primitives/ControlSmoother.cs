namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>The state of a one-pole control smoother.</summary>
public sealed class ControlSmoother
{
    public float currVal;
    public float prevVal;
}
