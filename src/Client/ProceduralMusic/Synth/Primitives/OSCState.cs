namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>One oscillator's running state; the phase counts cycles and is never wrapped.</summary>
public sealed class OSCState
{
    public double increment;
    public double phase;
    public float value;
    public bool syncSrcPositive;
}
