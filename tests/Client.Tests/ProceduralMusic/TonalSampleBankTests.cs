/*
 * Renders each named tonal sample afresh and compares it with its packaged file under resources,
 * so synthesis and files cannot drift apart.
 */
using Client.ProceduralMusic.Samples;
using Client.Tests.Smoke;
using Runtime.Audio;

namespace Client.Tests.ProceduralMusic;

public sealed class TonalSampleBankTests
{
    public static TheoryData<string> Names => [.. TonalSamples.Names];

    // The packaged files are this synthesis, written once (ZIBBET_WRITE_MUSIC_SAMPLES=1 writes them again).
    [Theory]
    [MemberData(nameof(Names))]
    public void Packaged_tonal_sample_is_the_synthesis_written_once(string name)
    {
        var samples = TonalSamples.Render(name);
        var path = Path.Combine(RepoPaths.Root, "resources", TonalSamples.PathOf(name));
        // In write mode the comparison below reads the file just written, so it then checks only
        // the round trip.
        if (Environment.GetEnvironmentVariable("ZIBBET_WRITE_MUSIC_SAMPLES") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // An integer format would round the samples and break the exact comparison.
            WavWriter.Write(path, samples, 1, TonalSamples.Rate, WavSampleFormat.Float32);
        }
        var clip = AudioClip.Load(path, TonalSamples.Rate);
        Assert.Equal(samples, clip.GetData());
        // Rejects a near-silent render and peaks beyond full scale.
        Assert.InRange(samples.Max(MathF.Abs), 0.05f, 1f);
    }
}
