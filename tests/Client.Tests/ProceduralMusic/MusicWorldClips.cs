using Client.ProceduralMusic.Samples;
using Runtime.Audio;

namespace Client.Tests.ProceduralMusic;

/// <summary>Small clips for renders checked to the sample.</summary>
internal static class MusicWorldClips
{
    public static AudioClip Click(MusicWorld world) => AudioClip.LoadResource(DrumSamples.PathOf("click"), world.Mixer.SampleRate);

    public static AudioClip Constant(float value, int frames) =>
        AudioClip.FromSamples("constant", Enumerable.Repeat(value, frames).ToArray(), 1, 48000, 48000);

    /// <summary>Value i / frames at frame i: the output shows the read position.</summary>
    public static AudioClip Ramp(int frames) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, 48000, 48000);
}
