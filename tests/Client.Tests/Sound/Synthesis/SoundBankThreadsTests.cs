using Client.Sound.Cards;
using Client.Sound.Synthesis;
using Runtime.Audio;

namespace Client.Tests.Sound.Synthesis;

/// <summary>The start's sounds rendered on threads of their own while the caller goes on.</summary>
public sealed class SoundBankThreadsTests
{
    [Fact]
    public async Task Clips_rendered_on_threads_of_their_own_are_the_ones_a_load_meanwhile_finds_loops_included()
    {
        string[] paths = [.. CardSoundStorage.SynthesizedPaths, SoundCatalog.DefaultLoopPaths[^1]];
        var rendering = SoundBank.RenderOnThreads(paths, threads: 3);
        // Meanwhile, as the tables are made before the first scene: each load waits for its clip's render or does it.
        var loaded = paths.Select(SoundBank.Load).ToList();
        await rendering;

        Assert.All(loaded, c => Assert.Equal(AudioClipLoadState.Loaded, c!.LoadState));
        Assert.Equal(loaded, paths.Select(SoundBank.Load));
        Assert.Equal(LoopComposer.LoopFrames, loaded[^1]!.Frames);
    }

    [Fact]
    public async Task More_threads_than_paths_render_each_path_once()
    {
        var rendering = SoundBank.RenderOnThreads(["Audio/SFX/coinCollect_1", "Audio/SFX/nothing"], threads: 8);
        await rendering;
        Assert.True(SoundBank.IsReady("Audio/SFX/coinCollect_1"));
        Assert.Null(SoundBank.Load("Audio/SFX/nothing"));
    }
}
