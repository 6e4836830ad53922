/*
 * Drives the default music, the combination music and the loop changer in a headless world and
 * checks which loop they choose and how they fade. Game and UI events are raised directly, the
 * world is run for a while, and the tests then read player state, source volumes and captured log
 * lines. Silent named clips stand behind the players, so what counts is a clip's name and not its
 * sound. The switch trigger and the linear fade are checked as plain calculations without a world.
 */
using Client.Backend.Records;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Players;
using Client.Session.Hubs;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.ProceduralMusic.Players;

public sealed class OlderPlayerTests
{
    /// <summary>
    /// One second of silence under the requested name, which lets a test tell from the name what is
    /// playing.
    /// </summary>
    private static AudioClip Loop(string name) => AudioClip.FromSamples(name, new float[48000], 1, 48000, 48000);

    /// <summary>
    /// Builds the hub, a 101 bpm clock and the two players. Each player's object gets its audio
    /// source and loop player before the music component that works with them. With no loader
    /// given, any requested path yields a silent clip; a loader that returns null stands for a
    /// missing file.
    /// </summary>
    private static (MasterClock Clock, DefaultMusic Music, CombinationMusic Combination) Players(MusicWorld world, Func<string, AudioClip?>? loader = null)
    {
        new SceneObject("FX Hub").AddComponent<FXHub>(h => h.directSoundSpatialisation = true);
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c => (c.mixer, c.bpm) = (world.Mixer, 101f));
        loader ??= Loop;
        var d = new SceneObject("Default Music");
        d.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        d.AddComponent<ModuleLoopPlayer>(l => (l.loopBarCount, l.loopPlayerResolution) = (16f, LoopPlayerResolution.Bar));
        var music = d.AddComponent<DefaultMusic>(m => (m.ClipLoader, m.mixerGroup) = (loader, world.Mixer.Music));
        var c = new SceneObject("Combination Music");
        c.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        c.AddComponent<ModuleLoopPlayer>(l => (l.loopBarCount, l.loopPlayerResolution) = (16f, LoopPlayerResolution.Bar));
        var combination = c.AddComponent<CombinationMusic>(m => (m.ClipLoader, m.mixerGroup) = (loader, world.Mixer.Music));
        return (clock, music, combination);
    }

    /// <summary>
    /// A bar of two beats has no beat three, so that case never fires. The 26 bars hold three
    /// multiples of 8 and six multiples of 4.
    /// </summary>
    [Theory]
    [InlineData(4, 8, new[] { 8, 16, 24 })]
    [InlineData(2, 8, new int[0])]
    [InlineData(4, 4, new[] { 4, 8, 12, 16, 20, 24 })]
    public void The_switch_falls_once_on_beat_three_of_every_nth_bar(int beatsPerBar, int every, int[] bars)
    {
        var trigger = new TriggerBeat();
        var fired = new List<int>();
        // Each beat is offered on three successive frames, as a game loop would do, so a trigger
        // without memory would add a bar three times. Bars and beats count from 1: with four beats
        // a bar, raw beat 30 is bar 8, beat 3.
        for (int raw = 0; raw < 26 * beatsPerBar; raw++)
            for (int frame = 0; frame < 3; frame++)
            {
                int bar = raw / beatsPerBar + 1, beat = raw % beatsPerBar + 1;
                if (trigger.Step(bar, beat, every)) fired.Add(bar);
            }
        Assert.Equal(bars, fired);
    }

    [Fact]
    public void The_default_music_plays_the_intro_then_main_two_and_main_one_in_turn()
    {
        using var world = new MusicWorld(keep: false);
        var (_, music, _) = Players(world);
        world.Seconds(1);
        Assert.Equal("Intro", music.currentLoop);
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Calls the switch directly, so the order is tested without waiting for the bars on
            // which it would fall.
            music.Advance();
            order.Add(music.currentLoop);
        }
        Assert.Equal(["Main2", "Main1", "Main2", "Main1"], order);
    }

    [Fact]
    public void A_hand_played_during_a_fade_is_skipped_and_a_claim_without_a_hand_fades_nothing_in()
    {
        using var world = new MusicWorld(keep: false);
        var (_, music, _) = Players(world);
        // Three seconds let the opening fade finish, and the log capture starts after it.
        // Otherwise the opening fade could satisfy or spoil the checks below.
        world.Seconds(3);
        using var log = LogCapture.Start();
        UIEvents.RaiseClaimRewardClicked();
        Assert.False(music.isFading);
        Assert.False(log.Contains("Starting fade in sequence"));
        GameEvents.RaiseHandPlayed([]);
        // No frame runs between the two events, so the second one meets the fade that the first
        // has just begun.
        GameEvents.RaiseHandPlayed([]);
        Assert.True(log.Contains("Already fading, skipping new fade trigger"));
        world.Seconds(1.2);
        Assert.True(log.Contains("Fade out complete, waiting for user to press claim/retry button"));
        Assert.Equal(0f, music.audioSource!.Source.Volume);
        // After the fade out the player stays silent and waits. This flag separates the coming
        // claim, which fades the music in, from the earlier one, which did nothing.
        Assert.True(music.waitingForUserInput);
        UIEvents.RaiseClaimRewardClicked();
        world.Seconds(1.2);
        Assert.True(log.Contains("Fade in sequence completed"));
        Assert.Equal(1f, music.audioSource.Source.Volume);
    }

    [Fact]
    public void The_start_delay_keeps_the_intro_silent_until_its_first_fade()
    {
        using var world = new MusicWorld(keep: false);
        var (_, music, _) = Players(world);
        using var log = LogCapture.Start();
        var volumes = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.Frames(1);
            volumes.Add(music.audioSource!.Source.Volume);
        }
        // The capture covers the whole start, so a volume correction logged at any point in these
        // sixty frames would fail the test.
        Assert.False(log.Contains("volume inconsistency"));
        // Rising only: silent through the preload and the delay, then the smooth fade.
        Assert.Equal(volumes.Order(), volumes);
    }

    [Fact]
    public void A_block_finalized_before_the_preload_plays_as_soon_as_it_completes()
    {
        using var world = new MusicWorld(keep: false);
        var (_, _, combination) = Players(world);
        // A single frame is too short for the preload to complete, so the block arrives early and
        // its combination has to be remembered until the clips are there.
        world.Frames(1);
        GameEvents.RaiseBlockFinalized(new CalculatedBlock { combination = Combination.Flush });
        Assert.False(combination.isPreloaded);
        Assert.False(combination.isPlaying);
        world.Seconds(0.5);
        Assert.True(combination.isPlaying);
        Assert.Equal("Flush", combination.currentLoop);
        world.Seconds(1.2);
        Assert.Equal(1f, combination.audioSource!.Source.Volume);
        // The claim ends the combination: it fades to zero and then stops playing.
        UIEvents.RaiseClaimRewardClicked();
        world.Seconds(1.2);
        Assert.False(combination.isPlaying);
        Assert.Equal(0f, combination.audioSource.Source.Volume);
    }

    [Fact]
    public void Missing_combination_clips_are_warned_about_and_with_none_loaded_it_is_an_error()
    {
        using var world = new MusicWorld(keep: false);
        using var log = LogCapture.Start();
        // The loader knows just the default music's three loops, so the combination clips are all
        // missing. The capture has to start first, because the messages are logged while the
        // components are being added, before any frame runs.
        var (_, _, combination) = Players(world, path => path.EndsWith("Intro_8") || path.EndsWith("Main_8_1") || path.EndsWith("Main_8_2") ? Loop(path) : null);
        Assert.Empty(combination.combinationClips);
        Assert.True(log.Contains(LogLevel.Warning, "Failed to load audio clip for combination: FullHouse"));
        Assert.True(log.Contains(LogLevel.Error, "No combination clip was loaded"));
    }

    /// <summary>
    /// Half of a one-second fade from 0 to 1 gives 0.5. Three seconds into a one-second fade from 1
    /// stops at 0 instead of running on to -2, and a duration of zero goes straight to the target
    /// without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(1f, 0f, 3f, 1f, 0f)]
    [InlineData(0.4f, 1f, 0.016f, 0f, 1f)]
    public void A_fade_step_longer_than_the_fade_reaches_its_target_at_once(float from, float to, float elapsed, float duration, float expected) =>
        Assert.Equal(expected, LoopPlaying.Linear(from, to, elapsed, duration), 5);

    [Fact]
    public void The_loop_changer_steps_through_its_loops_on_its_bars()
    {
        using var world = new MusicWorld(keep: false);
        var (clock, _, _) = Players(world);
        var obj = new SceneObject("Changer");
        obj.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        var player = obj.AddComponent<ModuleLoopPlayer>();
        AudioClip[] loops = [Loop("a"), Loop("b"), Loop("c")];
        var changer = obj.AddComponent<LoopChanger>(c => c.audioLoops = loops);
        var seen = new List<string>();
        string last = "";
        // A minute at 101 bpm is about 25 bars of four beats. With a change every 4 bars the sixth
        // loop starts at bar 21, so the run is just long enough.
        for (int i = 0; i < 60 * 60; i++)
        {
            world.Frames(1);
            // A name is recorded when it differs from the last one, so a loop counts once however
            // many frames it plays. Frames without a clip are passed over.
            if (player.audioClip?.Name is { } name && name != last) seen.Add(last = name);
        }
        Assert.Equal(["a", "b", "c", "a", "b", "c"], seen.Take(6));
        Assert.Equal(LoopChanger.BarChange.Bars4, changer.barsBeforeChange);
    }
}
