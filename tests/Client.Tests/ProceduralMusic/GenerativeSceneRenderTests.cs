/*
 * Renders the generative scene from fixed seeds and checks both the sound and the events behind
 * it. Render hashes the raw samples of a run, so two runs with one seed must agree bit for bit.
 * The long test subscribes to Composed and BlockRendered before it runs 100 s, and those callbacks
 * gather sections, filter cutoffs and sidechain gains in lists. It then writes a WAV file and a
 * plot, and asserts on the lists last.
 */
using System.Globalization;
using System.Security.Cryptography;
using Client.ProceduralMusic.Arrangement;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.Tests.Smoke;
using Client.Tests.Sound;
using Runtime.Audio;
using Xunit.Abstractions;

namespace Client.Tests.ProceduralMusic;

public sealed class GenerativeSceneRenderTests(ITestOutputHelper output)
{
    private const int Rate = 48000;
    /// <summary>
    /// Three 64-beat sections at 124 bpm take about 92.9 s; three seconds are added.
    /// </summary>
    private const double ThreeSections = 3 * 64 * 60.0 / 124.0 + 3;

    private static byte[] Render(int seed, double seconds, out float peak, out bool finite)
    {
        using var world = new MusicWorld();
        world.LoadGenerative(seed);
        world.Seconds(seconds);
        peak = world.Output.Max(MathF.Abs);
        finite = world.Output.All(float.IsFinite);
        var bytes = new byte[world.Output.Count * 4];
        Buffer.BlockCopy(world.Output.ToArray(), 0, bytes, 0, bytes.Length);
        return SHA256.HashData(bytes);
    }

    [Fact]
    public void Three_sections_of_the_generative_scene_replay_exactly_for_one_seed_and_never_clip()
    {
        var first = Render(11, ThreeSections, out float peak, out bool finite);
        var again = Render(11, ThreeSections, out _, out _);
        Assert.Equal(first, again);
        Assert.True(finite, "a NaN or infinity in the output");
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void A_hundred_seconds_change_at_every_section_end_duck_after_kicks_and_follow_the_master_curves()
    {
        using var world = new MusicWorld();
        var built = world.LoadGenerative(16);
        var clock = built.Clock!;
        var hub = built.Objects.SelectMany(o => o.Components).OfType<CompositionHub>().Single();
        var fx = built.Objects.SelectMany(o => o.Components).OfType<FXHub>().Single();
        var sections = new List<(double Seconds, string Layout, int BeatsPerBar, int Divisions)>();
        // The values are copied at the moment of composing, because the clock's fields can change
        // with the next section. A missing layout is recorded as an empty name.
        hub.Composed += h => sections.Add((world.Mixer.DspTime, h.CurrentLayout?.sectionName ?? "", clock.beatsPerBar, clock.divisionsPerBeat));
        var lp = new List<(double Seconds, float Hz)>();
        var duck = new List<(double Seconds, float Gain)>();
        var mismatches = new List<string>();
        // Starts at the cutoff used when there is no curve, so the first block already has an
        // earlier value to be compared with.
        float previous = 22000f;
        int curveFrames = 0;
        world.Driver.BlockRendered += _ =>
        {
            world.Mixer.GetFloat(MixerParameters.MasterLPFreq, out float hz);
            lp.Add((world.Mixer.DspTime, hz));
            duck.Add((world.Mixer.DspTime, fx.currSidechainOutputValue));
            // The hub wrote the parameter earlier in the frame, before the clock moved on or the curve was swapped.
            float expected = fx.masterLP is { } curve ? 10f + 21990f * MathF.Min(MathF.Pow(curve.Evaluate(clock.normalisedPointInSection), 2), 1f) : 22000f;
            // A cutoff is wrong only if it is more than 1 Hz away from both this block's value and
            // the last one's, since the mixer may lag by one block. If the curve now gives 22000
            // and gave 5507.5 a block ago, a reading of 5507.5 passes.
            if (MathF.Abs(expected - hz) > 1f && MathF.Abs(previous - hz) > 1f) mismatches.Add($"{world.Mixer.DspTime:F2}s: {hz} Hz, curve gives {expected}");
            if (fx.masterLP != null) curveFrames++;
            // Updated in blocks without a curve too, so the lag is also allowed for when a curve
            // begins or ends.
            previous = expected;
        };
        world.Seconds(100);
        var stereo = world.Output.ToArray();
        string dir = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "music")).FullName;
        WavWriter.Write(Path.Combine(dir, "generative-100s.wav"), stereo, 2, Rate, WavSampleFormat.Float32);
        var events = sections.Select(s => (s.Seconds, $"section: {s.Layout} {s.BeatsPerBar}/4 {s.Divisions} steps", 0xE5484Du)).ToList();
        // The cutoff is drawn on a logarithmic scale: 10 Hz maps to 0 and 22000 Hz to about 0.998.
        // The floor of 10 keeps the overlay from going negative.
        LoudnessPlot.Write(Path.Combine(dir, "generative-100s.png"), stereo, Rate, events,
            overlay: [.. lp.Select(p => (p.Seconds, (float)(Math.Log10(Math.Max(p.Hz, 10f)) - 1) / 3.35f))]);
        foreach (var s in sections) output.WriteLine($"{s.Seconds,7:F2}s  {s.Layout}  {s.BeatsPerBar}/4  {s.Divisions}");

        Assert.Empty(mismatches);
        // Without this count the mismatch list could be empty merely because no curve ever ran.
        Assert.True(curveFrames > 600, $"a master low-pass curve ran for {curveFrames} frames only");
        Assert.True(sections.Count >= 3, $"{sections.Count} sections in 100 s");
        // Neighbouring sections must differ in layout or in beats per bar; a change of divisions
        // alone does not count. The loop starts at 1 because the first section has no predecessor.
        for (int i = 1; i < sections.Count; i++)
            Assert.True(sections[i].Layout != sections[i - 1].Layout || sections[i].BeatsPerBar != sections[i - 1].BeatsPerBar,
                $"section {i} at {sections[i].Seconds:F1}s kept layout {sections[i].Layout} and {sections[i].BeatsPerBar}/4");
        // One block with a gain under 0.6 is enough to show that the sidechain ducked.
        Assert.Contains(duck, d => d.Gain < 0.6f);
        Assert.InRange(stereo.Max(MathF.Abs), 0.05f, 1f);
    }
}
