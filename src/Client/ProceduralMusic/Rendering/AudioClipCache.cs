using Runtime.Audio;

namespace Client.ProceduralMusic.Rendering;

/// <summary>A clip's samples split by channel for the renderer; built once on the main thread and never changed.</summary>
public sealed class AudioClipCache
{
    public AudioClip? audioClip;
    public int clipSampleRate;
    public int clipChannels;
    public int clipSamples;
    public float sampleRateSpeedDiv;
    public float[] clipData = [];
    public float[]? clipDataR;
}
