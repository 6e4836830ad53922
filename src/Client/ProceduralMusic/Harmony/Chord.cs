namespace Client.ProceduralMusic.Harmony;

/// <summary>One chord of the sequence: pitch multipliers (entry 0 the root) and where it lies in steps.</summary>
public sealed class Chord
{
    public List<float> chord = [];
    public int rootIndex;
    public int startStep;
    public int stepDuration;
    public bool init;
}
