namespace Client.ProceduralMusic.Clock;

/// <summary>A musical position on the audio clock, kept per callback by the synth voices.</summary>
public sealed class DSPMusicTime
{
    /// <summary>Step within the section.</summary>
    public int stepIndex;

    /// <summary>Fraction of the current step, 0 to 1.</summary>
    public double stepRemainder;

    /// <summary>Step fraction per output sample.</summary>
    public double remainderincrement;
}
