namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>The naive waveforms of the synth's oscillators and LFOs.</summary>
public enum OscillatorWave
{
    Sine = 0,
    Pulse = 1,
    Saw = 2,
    Triangle = 3,
}
