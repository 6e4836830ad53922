namespace Client.ProceduralMusic.PostProcessing;

/// <summary>A chance per step that linked renderers capture a few steps of their output and loop them until the kill time.</summary>
public sealed class BufferFX
{
    public float bufferRepeatChance;
    public int maxBufferRepeats;
    public float[]? bufferStepLengths;
    public double killTime;
}
