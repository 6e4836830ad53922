using Runtime.Audio;

namespace Bench;

/// <summary>
/// The audio callback's cost: one 10 ms block (480 frames at 48 kHz) of the game's mix with 14 effect sources
/// sounding (the effect player's pool and its four own sources), 2 music loops with their output taps read, the
/// ambience and its sends into the delay and reverb buses. Prints median and p99 as a share of the block's real time.
/// </summary>
public static class AudioMixBench
{
    public static int Run(int blocks)
    {
        const int rate = 48000, block = 480;
        var mixer = new AudioMixer(rate);
        var renderer = new OfflineAudioRenderer(mixer);
        var rng = new Random(1);
        AudioClip Noise(string name, int frames, int channels = 1)
            => AudioClip.FromSamples(name, Enumerable.Range(0, frames * channels).Select(_ => (float)(rng.NextDouble() - 0.5) * 0.1f).ToArray(), channels, rate, rate);
        var sources = new List<AudioSource>();
        AudioSource Looping(AudioMixerGroup group, AudioClip clip, float pitch = 1f)
        {
            var s = mixer.CreateSource(group);
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = pitch;
            s.Volume = 0.5f;
            s.Play();
            sources.Add(s);
            return s;
        }
        var effect = Noise("effect", rate / 2);
        for (int i = 0; i < 14; i++) Looping(mixer.Sfx, effect, 0.9f + 0.02f * i); // pitched: the interpolating path
        var musicA = Looping(mixer.Music, Noise("loopA", rate * 38));
        var musicB = Looping(mixer.Music, Noise("loopB", rate * 38));
        var bed = Noise("bed", rate * 10);
        Looping(mixer.Ambience, bed);
        Looping(mixer.DelaySend, bed);
        Looping(mixer.ReverbSend, bed);
        Looping(mixer.DelaySend, effect);
        Looping(mixer.ReverbSend, effect);
        var tap = new float[1024];
        var buffer = new float[block * 2];
        for (int i = 0; i < 500; i++) renderer.Render(buffer);
        var stats = SampleStats.Measure(blocks, i =>
        {
            renderer.Render(buffer);
            if (i % 100 == 0)
            {
                // The ducker reads both music taps once a second (every 100 blocks).
                musicA.GetOutputData(tap, 0);
                musicB.GetOutputData(tap, 0);
            }
        });
        double blockMs = 1000.0 * block / rate;
        Console.WriteLine($"audio mix: {sources.Count} sources (14 effects, 2 music loops with taps, ambience, 4 sends), {blocks} blocks of {block} frames");
        Console.WriteLine($"  median {stats.Median:F3} ms ({stats.Median / blockMs:P1} of the block's {blockMs:F0} ms), p99 {stats.Percentile(0.99):F3} ms ({stats.Percentile(0.99) / blockMs:P1}), max {stats.Max:F3} ms");
        foreach (var s in sources) s.Dispose();
        return 0;
    }
}
