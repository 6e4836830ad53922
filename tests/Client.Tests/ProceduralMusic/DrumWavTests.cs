/*
 * Checks the drums at the level of rendered samples: rendering allocates nothing, clicks land on
 * the frames the clock schedules, and the kick's low end rises on the clock's beats. The two
 * timing tests subscribe to processBeat, work out each beat's due time there, run the world and
 * then search world.Output for the matching sound. The last one also writes a WAV file, a plot and
 * a beat list before it asserts, so they are there to inspect after a failure.
 */
using System.Globalization;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Client.Tests.ProceduralMusic.Modules;
using Client.Tests.Smoke;
using Client.Tests.Sound;
using Runtime.Audio;
using Xunit.Abstractions;

namespace Client.Tests.ProceduralMusic;

public sealed class DrumWavTests(ITestOutputHelper output)
{
    private const int Rate = 48000;

    [Fact]
    public void Rendering_the_drums_allocates_nothing_on_the_audio_thread()
    {
        using var world = new MusicWorld(keep: false);
        world.LoadDrums(5);
        // Three seconds pass unmeasured so that start-up allocations do not count. The 2100
        // measured frames last 35 s, longer than the 31 s section, so a section change falls among
        // them.
        world.Seconds(3);
        long allocated = 0;
        for (int i = 0; i < 60 * 35; i++)
        {
            world.Loop.RunFrame();
            // The counter belongs to the calling thread and brackets RenderFrame alone; what
            // RunFrame allocates stays out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Driver.RenderFrame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Through_the_clock_each_beat_lands_on_its_scheduled_frame_and_beats_lie_a_beat_apart_within_one_frame()
    {
        using var world = new MusicWorld();
        var click = MusicWorldClips.Click(world);
        var (clock, kick) = SoundModuleTests.Rig<ModuleKick>(world, k => (k.audioClip, k.baseRhythmicDensity, k.baseRhythmicDistortion) = (click, new(1, 1), 0f));
        var scheduled = new List<double>();
        clock.processBeat += () => scheduled.Add(clock.nextBeatStart + (clock.beatLength - clock.beatTimer) + clock.globalLatency);
        world.Seconds(20);
        // Output is interleaved stereo, so f * 2 is the left sample of frame f. A sample of
        // exactly 1 marks the start of a click.
        var onsets = Enumerable.Range(0, world.Output.Count / 2).Where(f => world.Output[f * 2] == 1f).ToArray();
        // Beats due after the render's end are dropped. The lists are then matched from the back:
        // with 40 due beats and 42 onsets, three onsets are skipped and 39 pairs compared.
        var due = scheduled.Select(t => (int)Math.Floor(t * Rate)).Where(f => f < world.Output.Count / 2 - 10).ToArray();
        // The first beats play the sequence generated before the clock started; every beat has its hit at offset 0.
        Assert.Equal(due.Skip(1), onsets.Skip(onsets.Length - due.Length + 1));
        var gaps = onsets.Zip(onsets.Skip(1), (a, b) => (b - a) / (double)Rate).ToArray();
        double beat = 60.0 / 124.0;
        // Beats are raised on 60 Hz frames, so a gap may stray from 483.9 ms by one frame and one
        // sample, to between about 467.2 and 500.6 ms.
        Assert.All(gaps, g => Assert.InRange(g, beat - 1.0 / 60 - 1.0 / Rate, beat + 1.0 / 60 + 1.0 / Rate));
        output.WriteLine($"beat gaps: {gaps.Min() * 1000:F3} .. {gaps.Max() * 1000:F3} ms, spread {(gaps.Max() - gaps.Min()) * 1000:F3} ms (one frame {1000.0 / 60:F3} ms)");
    }

    [Fact]
    public void Forty_seconds_of_the_drums_are_written_with_the_kick_on_the_clocks_beats()
    {
        using var world = new MusicWorld();
        var built = world.LoadDrums(1);
        var clock = built.Clock!;
        var kickModule = built.Modules.OfType<ModuleKick>().Single();
        var beats = new List<(double Time, int Beat, bool Kick)>();
        clock.processBeat += () =>
        {
            // Read while the beat is raised, since a regeneration can replace the sequence before
            // the render ends. It may still be null if the module has not generated yet.
            var seq = kickModule.beatInstances;
            bool kick = seq != null && seq[clock.assessingBeatIndex % seq.Length].noteFractionOffsets.Contains(0f);
            beats.Add((clock.nextBeatStart + (clock.beatLength - clock.beatTimer) + clock.globalLatency, clock.assessingBeatIndex, kick));
        };
        world.Seconds(40);
        var stereo = world.Output.ToArray();
        var folder = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "music")).FullName;
        WavWriter.Write(Path.Combine(folder, "drums-40s.wav"), stereo, 2, Rate, WavSampleFormat.Pcm16);
        LoudnessPlot.Write(Path.Combine(folder, "drums-40s.png"), stereo, Rate,
            [.. beats.Where(b => b.Time < 40).Select(b => (b.Time, b.Beat % 16 == 0 ? "bar 1 of 4" : "beat", b.Beat % 16 == 0 ? 0xE5484Du : 0x3E5A8Au))]);

        File.WriteAllLines(Path.Combine(folder, "drums-40s-beats.txt"),
            beats.Where(b => b.Time < 40).Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.Time:F6} {b.Beat} {(b.Kick ? "kick" : "-")}")));

        // The kick's low end: rising sharply within 12 ms of every beat the clock gave a downbeat hit.
        var low = new float[stereo.Length / 2];
        float state = 0f;
        // A one-pole low-pass over the left channel; a factor of 0.02 at 48 kHz puts its corner
        // near 154 Hz.
        for (int f = 0; f < low.Length; f++) low[f] = state += (stereo[f * 2] - state) * 0.02f;
        double Energy(int from, int frames) => Enumerable.Range(Math.Max(from, 0), frames).Average(f => (double)low[f] * low[f]);
        // Beats after a fill beat are left out: a late fill hit still rings into them.
        var kicked = beats.Where(b => b.Kick && b.Time > 1.5 && b.Time < 39.5 && !clock.fillbeats.Contains((b.Beat + 63) % 64)).ToArray();
        // Without this floor the onset check below could pass on an empty list.
        Assert.True(kicked.Length > 50, $"only {kicked.Length} kick beats");
        // Compares the 600 frames (12.5 ms) from the beat on with 600 frames that start 720
        // earlier and so end 2.5 ms before it. The negated comparison also reports a beat whose
        // energy is NaN, because comparing with NaN gives false.
        var missing = kicked.Where(b => !(Energy((int)Math.Floor(b.Time * Rate), 600) > 2.5 * Energy((int)Math.Floor(b.Time * Rate) - 720, 600)))
            .Select(b => b.Time.ToString("F3", CultureInfo.InvariantCulture) + " s (beat " + b.Beat + ")").ToList();
        Assert.True(missing.Count == 0, $"no kick onset at {string.Join(", ", missing)} of {kicked.Length}");
        Assert.InRange(stereo.Max(MathF.Abs), 0.2f, 0.99f);
        Assert.All(stereo, v => Assert.True(float.IsFinite(v)));
    }
}
