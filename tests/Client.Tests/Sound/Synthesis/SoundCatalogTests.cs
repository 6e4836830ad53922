/*
 * Checks the synthesised sounds and the bank that hands them out. SoundCatalog.Render turns a path
 * into raw samples, which are tested for length, level, ending and repeatability. SoundBank.Load
 * wraps a path in a shared clip whose loop samples can be released and rendered again, so the
 * memory tests depend on the order in which clips are prepared. The bank is static and keeps its
 * clips from one test to the next.
 */
using Client.Backend.Records;
using Client.Sound.Synthesis;
using Runtime.Audio;

namespace Client.Tests.Sound.Synthesis;

public class SoundCatalogTests
{
    /// <summary>
    /// Combination loops are listed from the enum's names, so a new Combination is tested without a
    /// change here and needs a loop of its own.
    /// </summary>
    public static TheoryData<string> LoopPaths() => [.. SoundCatalog.DefaultLoopPaths, .. Enum.GetNames<Combination>().Select(n => SoundCatalog.CombinationFolder + n)];

    [Theory]
    [MemberData(nameof(LoopPaths))]
    public void Every_music_loop_is_sixteen_bars_exactly_and_never_clips(string path)
    {
        var samples = SoundCatalog.Render(path)!;
        // Sixteen bars of four beats at 101 beats per minute are 64 * 60 / 101 * 48,000 =
        // 1,824,950.495 frames, cut to whole frames.
        Assert.Equal(1_824_950, samples.Length);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.99f);
    }

    [Theory]
    [InlineData("Audio/Combinations/Attack_Fin", 8)]
    [InlineData("Audio/Combinations/Defence_Fin", 8)]
    [InlineData("Audio/Combinations/CEMETARY_fin", 16)]
    [InlineData("Audio/LeaderboardLoop", 8)]
    public void Override_and_leaderboard_loops_keep_the_bar_grid(string path, int bars)
    {
        var samples = SoundCatalog.Render(path)!;
        // Eight bars come to 912,475.25 frames, so the tolerance of half a frame leaves 912,475 as
        // the only length that passes.
        Assert.Equal(bars * 4 * 60.0 / 101 * 48000, samples.Length, 0.5);
        Assert.True(samples.Max(MathF.Abs) < 0.99f);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // Compares the samples one by one. A released loop is rendered anew when it is wanted
        // again, so a difference between renders would change the music.
        Assert.Equal(SoundCatalog.Render("Audio/SFX/buttonClick_2"), SoundCatalog.Render("Audio/SFX/buttonClick_2"));
        Assert.Equal(SoundCatalog.Render("Audio/Main_8_3"), SoundCatalog.Render("Audio/Main_8_3"));
    }

    [Fact]
    public void Combination_loops_grow_louder_with_rank()
    {
        double Rms(string name)
        {
            var s = SoundCatalog.Render(SoundCatalog.CombinationFolder + name)!;
            // Root mean square over the whole loop, which follows loudness better than the peak
            // does.
            return Math.Sqrt(s.Average(v => (double)v * v));
        }
        Assert.True(Rms("HighCard") < Rms("FullHouse"));
        Assert.True(Rms("FullHouse") < Rms("FlushFive"));
    }

    public static TheoryData<string> EffectPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in SoundCatalog.EffectPaths) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void Every_effect_sounds_ends_softly_and_never_clips(string path)
    {
        var samples = SoundCatalog.Render(path)!;
        Assert.NotEmpty(samples);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.01f, 0.99f);
        // A sound that stops far from zero is heard as a click.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "no click at the end");
    }

    /// <summary>
    /// The cases are an unknown group, a number beyond those of a known group, a name that is not a
    /// combination, and a path outside the known folders.
    /// </summary>
    [Theory]
    [InlineData("Audio/SFX/noSuchGroup_1")]
    [InlineData("Audio/SFX/buttonClick_9")]
    [InlineData("Audio/Combinations/NotACombination")]
    [InlineData("Audio/Elsewhere")]
    public void Unknown_paths_render_nothing(string path) => Assert.Null(SoundCatalog.Render(path));

    [Fact]
    public void Sound_bank_hands_out_one_clip_per_path_at_the_output_rate()
    {
        var clip = SoundBank.Load("Audio/SFX/coinSpawn_1")!;
        Assert.Same(clip, SoundBank.Load("Audio/SFX/coinSpawn_1"));
        Assert.Equal(AudioSettings.OutputSampleRate, clip.SampleRate);
        Assert.Null(SoundBank.Load("Audio/SFX/nothing"));
    }

    [Fact]
    public async Task Music_loops_are_rendered_when_first_needed_and_only_the_latest_few_stay_in_memory()
    {
        // Two more than are kept, so preparing them in turn has to push the first ones out.
        var loops = SoundCatalog.DefaultLoopPaths.Take(SoundBank.LoopsKept + 2).Select(p => SoundBank.Load(p)!).ToList();
        // The length is known before any of these clips is prepared here.
        Assert.All(loops, c => Assert.Equal(LoopComposer.LoopFrames, c.Frames));
        // Awaited one at a time, which fixes the order of use and makes loops[0] the oldest.
        foreach (var clip in loops) Assert.True(await clip.PrepareAsync());

        Assert.True(SoundBank.LoopsLoaded <= SoundBank.LoopsKept);
        Assert.Equal(AudioClipLoadState.Unloaded, loops[0].LoadState);
        Assert.Equal(AudioClipLoadState.Loaded, loops[^1].LoadState);
        // A released loop comes back the same when it is wanted again (kept 16-bit: within a step of its peak).
        Assert.Equal(AudioClipStorage.Pcm16, loops[0].Storage);
        var rendered = SoundCatalog.Render(SoundCatalog.DefaultLoopPaths[0])!;
        // The clip is unloaded at this point, so reading its data has to render it again.
        var back = loops[0].GetData();
        // One 16-bit step, scaled to the loop's peak: the most that storing a sample may change
        // it.
        var step = rendered.Max(MathF.Abs) / short.MaxValue;
        Assert.Equal(rendered.Length, back.Length);
        // Looks at one sample in 97, about 18,800 of 1.8 million, to keep the check quick.
        Assert.All(Enumerable.Range(0, rendered.Length).Where(i => i % 97 == 0), i => Assert.InRange(back[i] - rendered[i], -step, step));
    }

    [Fact]
    public async Task A_loop_asked_for_again_is_kept_over_one_asked_for_longer_ago()
    {
        // Skips as many paths as there are default loops, then takes one more than the bank keeps.
        var loops = SoundCatalog.MusicPaths.Skip(SoundCatalog.DefaultLoopPaths.Count).Take(SoundBank.LoopsKept + 1).Select(p => SoundBank.Load(p)!).ToList();
        foreach (var clip in loops.Take(SoundBank.LoopsKept)) Assert.True(await clip.PrepareAsync());
        // Asking for a loaded loop counts as use. If three were kept, the order would go from 0,
        // 1, 2 to 1, 2, 0, and preparing the fourth would release loop 1.
        Assert.True(await loops[0].PrepareAsync());
        Assert.True(await loops[^1].PrepareAsync());
        Assert.Equal(AudioClipLoadState.Loaded, loops[0].LoadState);
        Assert.Equal(AudioClipLoadState.Unloaded, loops[1].LoadState);
    }

    [Fact]
    public void Sample_sounds_are_written_for_listening()
    {
        var folder = Client.Tests.Smoke.RepoPaths.FreshArtifacts("sound-samples");
        string[] paths = ["Audio/Intro_8", "Audio/Main_8_4", "Audio/Combinations/FlushFive", "Audio/SFX/claimReward_1", "Audio/SFX/loseLaughAnimation_3"];
        foreach (var path in paths)
        {
            var samples = SoundCatalog.Render(path)!;
            // Slashes become underscores, so the files lie side by side in one folder, for example
            // Audio_SFX_claimReward_1.wav.
            var file = Path.Combine(folder, path.Replace('/', '_') + ".wav");
            WavWriter.Write(file, samples, 1, 48000, WavSampleFormat.Pcm16);
            // A plain PCM WAV header takes 44 bytes, so a longer file holds samples too.
            Assert.True(new FileInfo(file).Length > 44);
        }
    }
}
