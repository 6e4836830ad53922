/*
 * Checks how modifiers choose a preset, write its flagged fields to a target module and hand the
 * chosen index to followers. Modify with a bool makes a choice, and true demands that the target
 * be idle; Modify with an int applies the given index. Rig gives the presets distinct volumes, so
 * the snare's baseVolume reveals which one arrived. The last tests cover AddLoopModifierInstance,
 * which derives bar counts from clip length and the clock's tempo.
 */
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modifiers;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Modifiers;

public sealed class ModifierTests
{
    /// <summary>
    /// Only the volume flag is raised, so applying such a preset changes nothing else that a test
    /// might read.
    /// </summary>
    private static SnarePreset Preset(float volume) => new() { applyBaseVolume = true, baseVolume = volume };

    /// <summary>
    /// A call builds its own snare and clock, so two rigs in one world can act as leader and
    /// follower. configure runs last and may override the target or the presets.
    /// </summary>
    private static (ModuleSnare Snare, ModuleModifierSnare Modifier) Rig(MusicWorld world, int presets, Action<ModuleModifierSnare>? configure = null)
    {
        var (_, snare) = SoundModuleTests.Rig<ModuleSnare>(world);
        var modifier = snare.SceneObject.AddComponent<ModuleModifierSnare>(m =>
        {
            m.targetModule = snare;
            // The volume is the index divided by ten: preset 2 leaves 0.2 on the snare.
            m.presets = [.. Enumerable.Range(0, presets).Select(i => Preset(i / 10f))];
            configure?.Invoke(m);
        });
        return (snare, modifier);
    }

    [Fact]
    public void A_forced_preset_applies_at_every_request_and_leaves_the_pool_alone()
    {
        using var world = new MusicWorld(keep: false);
        var (snare, modifier) = Rig(world, 4, m => (m.specifyPreset, m.randomMode) = (2, ModifierRandomMode.PooledSequence));
        // Modify(true) refuses a playing module, so the snare must be idle before the requests.
        snare.active = false;
        for (int i = 0; i < 5; i++)
        {
            modifier.Modify(true);
            Assert.Equal(2, modifier.currPreset);
        }
        Assert.Equal(0.2f, snare.baseVolume);
        // A null pool shows that the forced index wins before the pooled mode builds or uses its
        // sequence.
        Assert.Null(modifier.pooledSequence);
    }

    [Fact]
    public void A_pooled_sequence_uses_every_preset_once_per_cycle()
    {
        using var world = new MusicWorld(keep: false);
        var (snare, modifier) = Rig(world, 3, m => m.randomMode = ModifierRandomMode.PooledSequence);
        snare.active = false;
        for (int cycle = 0; cycle < 4; cycle++)
        {
            // The list starts afresh after three draws. If the pool were refilled early or late,
            // one cycle would hold a duplicate and the sorted list would differ from 0, 1, 2. The
            // order within a cycle is left free.
            var seen = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                modifier.Modify(true);
                seen.Add(modifier.currPreset);
            }
            Assert.Equal([0, 1, 2], seen.Order());
        }
    }

    [Fact]
    public void A_playing_module_refuses_a_request_that_requires_it_idle_and_tells_no_follower()
    {
        using var world = new MusicWorld(keep: false);
        var (snare, modifier) = Rig(world, 2);
        var (_, follower) = Rig(world, 2);
        modifier.sendChosenIndexToModules = [follower];
        snare.active = true;
        float before = snare.baseVolume;
        modifier.Modify(true);
        // The index -1 means that no preset has been chosen. A refusal must leave it so, and must
        // also stop before any index is sent, or the follower would change while its leader did
        // not.
        Assert.Equal(-1, modifier.currPreset);
        Assert.Equal(before, snare.baseVolume);
        Assert.Null(follower.parentModuleModifier);
    }

    [Fact]
    public void A_follower_takes_its_leaders_index_while_playing_then_refuses_to_choose_itself_and_does_not_pass_it_on()
    {
        using var world = new MusicWorld(keep: false);
        var (leaderModule, leader) = Rig(world, 3, m => m.specifyPreset = 1);
        var (followerModule, follower) = Rig(world, 3);
        var (thirdModule, third) = Rig(world, 3);
        leader.sendChosenIndexToModules = [follower];
        follower.sendChosenIndexToModules = [third];
        leaderModule.active = false;
        // The follower is playing on purpose: an index sent by a leader is applied without the
        // idle check that Modify(true) makes.
        followerModule.active = true;
        float thirdBefore = thirdModule.baseVolume;
        leader.Modify(true);
        Assert.Equal(0.1f, followerModule.baseVolume);
        Assert.Same(leader, follower.parentModuleModifier);
        // The index travels one hop only. Although third is on the follower's list, its module
        // keeps its volume.
        Assert.Equal(thirdBefore, thirdModule.baseVolume);
        // Passing false waives the idle check, so the refusal can only come from having a parent.
        // currPreset is still -1, which also shows that a received index is not recorded there.
        follower.Modify(false);
        Assert.Equal(-1, follower.currPreset);
    }

    [Fact]
    public void A_follower_without_the_leaders_preset_ignores_the_index_instead_of_failing()
    {
        using var world = new MusicWorld(keep: false);
        var (leaderModule, leader) = Rig(world, 3, m => m.specifyPreset = 2);
        // The follower's only preset has index 0, so the leader's index 2 lies outside its array.
        var (followerModule, follower) = Rig(world, 1);
        leader.sendChosenIndexToModules = [follower];
        leaderModule.active = false;
        float before = followerModule.baseVolume;
        leader.Modify(true);
        // The leader completes its own choice even though the follower cannot use it.
        Assert.Equal(2, leader.currPreset);
        Assert.Equal(before, followerModule.baseVolume);
    }

    /// <summary>
    /// The allowed range runs from -1 to the last index. With three presets, 5 becomes 2 and -4
    /// becomes -1, not 0, so a value below the range does not turn into a forced first preset.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(-4, 3, -1)]
    [InlineData(1, 3, 1)]
    public void Loading_clamps_a_forced_preset_into_the_presets(int forced, int presets, int expected)
    {
        using var world = new MusicWorld(keep: false);
        var (_, modifier) = Rig(world, presets, m => m.specifyPreset = forced);
        modifier.ValidatePresets();
        Assert.Equal(expected, modifier.specifyPreset);
    }

    [Fact]
    public void A_preset_whose_flags_are_off_applies_nothing_and_capturing_takes_the_sources_volume_with_every_flag_set()
    {
        using var world = new MusicWorld(keep: false);
        var (snare, modifier) = Rig(world, 0);
        // The values differ from the module's, but no apply flag is raised, so halfTime must stay
        // false.
        modifier.presets = [new SnarePreset { baseVolume = 0.9f, halfTime = true }];
        snare.halfTime = false;
        // Capturing reads the volume from the audio source. Setting 0.4 here tells it apart from
        // the preset's 0.9.
        snare.audioSource!.Source.Volume = 0.4f;
        modifier.Modify(0);
        Assert.False(snare.halfTime);
        modifier.CreateNewPresetFromCurrentSettings();
        // The captured preset is appended, so existing indices keep their meaning.
        var captured = modifier.presets[^1];
        Assert.Equal(2, modifier.presets.Length);
        Assert.Equal(0.4f, captured.baseVolume);
        Assert.True(captured.applyClip && captured.applyVelocity && captured.applyHalfTime && captured.applySnareRepeatStack && captured.applyBaseVolume);
        // The repeat stack is shared by reference: changing its elements through the module also
        // changes the captured preset.
        Assert.Same(snare.snareRepeatStack, captured.snareRepeatStack);
    }

    [Fact]
    public void Setting_only_the_stagger_steps_leaves_the_stagger_repeats()
    {
        using var world = new MusicWorld(keep: false);
        var (_, chords) = SoundModuleTests.Rig<Client.ProceduralMusic.Tonal.ModuleChords>(world, c => c.staggerRepeats = 7);
        // The preset carries staggerRepeats = 1 without raising its flag, so a module that ended
        // at 1 would show that one flag had let both fields through.
        var modifier = chords.SceneObject.AddComponent<ModuleModifierChords>(m =>
            (m.targetModule, m.presets) = (chords, [new ChordsPreset { applyStaggerSteps = true, staggerSteps = [3, 5], staggerRepeats = 1 }]));
        modifier.Modify(0);
        Assert.Equal([3, 5], chords.staggerSteps!);
        Assert.Equal(7, chords.staggerRepeats);
    }

    /// <summary>
    /// Ties go up: 3 lies midway between 2 and 4 and gives 4, and 24 gives 32. Just below the tie,
    /// 23 is 7 away from 16 and 9 away from 32, so it gives 16. Half a bar counts as 0. Without
    /// snapping the fraction is dropped, so 6.7 gives 6.
    /// </summary>
    [Theory]
    [InlineData(3, true, 4)]
    [InlineData(5, true, 4)]
    [InlineData(6, true, 8)]
    [InlineData(12, true, 16)]
    [InlineData(23, true, 16)]
    [InlineData(24, true, 32)]
    [InlineData(0.5, true, 0)]
    [InlineData(6.7, false, 6)]
    public void The_loop_preset_builder_counts_bars_of_four_beats_snapped_to_the_nearest_power_of_two(double bars, bool snap, int expected)
    {
        // At 120 beats per minute a bar of four beats lasts 2 seconds, so 3 bars become 6 seconds.
        double seconds = bars * 60.0 / 120 * 4;
        Assert.Equal(expected, AddLoopModifierInstance.BarCount(seconds, 120f, snap));
    }

    [Fact]
    public void The_loop_preset_builder_adds_a_preset_only_for_new_clips_and_recounts_every_preset()
    {
        using var world = new MusicWorld(keep: false);
        new SceneObject("Clock").AddComponent<Client.ProceduralMusic.Clock.MasterClock>(c => (c.mixer, c.bpm) = (world.Mixer, 120f));
        // At 48000 samples per second the clips last 8 and 16 seconds, which is 4 and 8 bars at
        // the clock's 120 beats per minute.
        var known = MusicWorldClips.Constant(0.1f, 48000 * 8);
        var fresh = MusicWorldClips.Constant(0.1f, 48000 * 16);
        // The wrong count of 99 proves that an existing preset is recounted, not just skipped
        // because its clip is known.
        var modifier = new SceneObject("Loop").AddComponent<ModuleModifierLoop>(m => m.presets = [new LoopPreset { audioClip = known, loopBarCount = 99 }]);
        var builder = modifier.SceneObject.AddComponent<AddLoopModifierInstance>(b => (b.targetMod, b.srcClips, b.add) = (modifier, [known, fresh], true));
        world.Frames(1);
        // The add field works as a trigger: one frame carries out the request and resets it, so
        // later frames do not repeat it.
        Assert.False(builder.add);
        Assert.Equal(2, modifier.presets.Length);
        Assert.Equal([4f, 8f], modifier.presets.Select(p => p.loopBarCount));
        Assert.Equal(0.75f, modifier.presets[1].baseVolume);
    }
}
