namespace Client.ProceduralMusic.Synth.Primitives;

/// <summary>A modulation input naming an LFO of a bank and its depth (−1 to 1).</summary>
[Serializable]
public sealed class LFOinput
{
    public int lfoIndex;
    public float intensity;
}
