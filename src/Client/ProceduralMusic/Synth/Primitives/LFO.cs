namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>A free-running low-frequency oscillator of an <see cref="LfoBank"/>.</summary>
[Serializable]
public sealed class LFO
{
    public OscillatorWave waveform = OscillatorWave.Sine;
    public float Vol = 1f;
    public float frequency = 2f;
    public double increment;
    public double phase;
    public float value;
}
