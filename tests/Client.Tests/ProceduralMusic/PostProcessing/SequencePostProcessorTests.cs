/*
 * Checks how note sequences are changed after they are generated: repeats copied by beat mashers,
 * beats emptied by end muting, and the time at which a buffer repeat stops. Most tests put a
 * hand-made sequence on a kick module, mark it as pending and call one processing step directly,
 * then read the module's sequence back. The copying routine is tested on bare arrays instead.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.PostProcessing;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Core;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.PostProcessing;

public sealed class SequencePostProcessorTests
{
    /// <summary>
    /// Makes one instance per beat and adds notes at a beat and a fraction of it. Every note has
    /// velocity 0.8, the figure from which the expected velocities below are worked out.
    /// </summary>
    private static BeatInstance[] Sequence(int beats, params (int Beat, float Offset)[] notes)
    {
        var seq = InitBeatInstances(beats);
        foreach (var (b, o) in notes) AddNoteToBeatInstance(seq[b], o, 0, 1f, 0.8f, false, -1f, 0);
        return seq;
    }

    /// <summary>
    /// Joins one module and one masher in a single group, so whatever changes in the module's
    /// sequence comes from that group.
    /// </summary>
    private static (SequencePostProcessor Post, ModuleKick Module, MasterClock Clock) Rig(MusicWorld world, BeatMasher masher)
    {
        var (clock, module) = SoundModuleTests.Rig<ModuleKick>(world);
        var post = new SceneObject("Post").AddComponent<SequencePostProcessor>(p =>
            p.modulePostProcessors = [new ModulePostProcessor { name = "test", soundModules = [module], beatMashers = [masher] }]);
        return (post, module, clock);
    }

    /// <summary>
    /// The two chances are tested apart: either one at zero is enough to stop the masher, even with
    /// the other at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 0f)]
    public void A_masher_that_never_fires_reproduces_the_sequence(float chance, float masterChance)
    {
        using var world = new MusicWorld(keep: false);
        var (post, module, clock) = Rig(world, new BeatMasher { chance = chance, masterChance = masterChance, maxRepeats = 3, beatOffsets = [-0.25f], init = true });
        // The section length is set to match the eight-beat sequence below.
        clock.totalBeatsPerSection = 8;
        var seq = Sequence(8, (0, 0f), (0, 0.5f), (3, 0.25f), (7, 0.75f));
        module.beatInstances = seq;
        module.pendingPostProcess = true;
        post.ApplyBeatMashers();
        var after = module.beatInstances!;
        Assert.Equal(seq.Select(b => b.noteFractionOffsets), after.Select(b => b.noteFractionOffsets));
        Assert.Equal(seq.Select(b => b.velocities), after.Select(b => b.velocities));
    }

    [Fact]
    public void A_backward_repeat_copies_the_window_an_eighth_earlier_at_the_masher_volume_and_faded_velocity()
    {
        var src = Sequence(4, (1, 0.5f));
        var dst = InitBeatInstances(4);
        SequencePostProcessor.DuplicateNoteDataWithOffset(src, dst, 1.5f, 1.5f - 0.125f, 0f, 1f, 1f, 1f, 4);
        // The first call copies the note in place, the second an eighth of a beat earlier, from
        // 1.5 to 1.375. The factors multiply: 1 - 0.5 * 0.75 = 0.625, and 0.8 * 0.625 * 0.5 =
        // 0.25.
        SequencePostProcessor.DuplicateNoteDataWithOffset(src, dst, 1.5f, 1.5f - 0.125f, -0.125f, 1f - 0.5f * 0.75f, 0.5f, 1f, 4);
        Assert.Equal([0.375f, 0.5f], dst[1].noteFractionOffsets.Order());
        // Notes in a beat need not be stored in time order, so the copy is found by its offset
        // before its velocity is read.
        int copy = dst[1].noteFractionOffsets.IndexOf(0.375f);
        Assert.Equal(0.8f * 0.625f * 0.5f, dst[1].velocities[copy], 5);
    }

    [Fact]
    public void A_position_that_holds_a_note_is_never_overwritten_and_a_wrong_length_is_left_alone()
    {
        var src = Sequence(4, (0, 0f));
        var dst = Sequence(4, (0, 0f));
        // A velocity unlike the source's 0.8 would reveal an overwrite, and Single fails if a
        // second note is added at the same place.
        dst[0].velocities[0] = 0.1f;
        SequencePostProcessor.DuplicateNoteDataWithOffset(src, dst, 0f, 1f, 0f, 1f, 1f, 1f, 4);
        Assert.Equal(0.1f, dst[0].velocities.Single());
        // Three beats where the call states four: the mismatch means nothing is written, not even
        // the note that would fit.
        var shortDst = InitBeatInstances(3);
        SequencePostProcessor.DuplicateNoteDataWithOffset(src, shortDst, 0f, 1f, 0f, 1f, 1f, 1f, 4);
        Assert.All(shortDst, b => Assert.Equal(0, b.Count));
    }

    [Fact]
    public void Pitch_steps_are_equal_tempered_semitones() =>
        Assert.Equal(0.890899f, MathF.Pow(SequencePostProcessor.Semitone, -2), 5);

    /// <summary>
    /// In core time a duration of 4 empties 4 beats, and in half time it empties 8. A duration of
    /// 40 is limited to the 16 beats there are, and 0 leaves them all.
    /// </summary>
    [Theory]
    [InlineData(4, RhythmTimeScale.HalfTime, 8)]
    [InlineData(4, RhythmTimeScale.CoreTime, 4)]
    [InlineData(40, RhythmTimeScale.CoreTime, 16)]
    [InlineData(0, RhythmTimeScale.CoreTime, 0)]
    public void End_muting_empties_the_last_beats_in_the_processors_time(int duration, RhythmTimeScale scale, int emptied)
    {
        using var world = new MusicWorld(keep: false);
        var (post, module, _) = Rig(world, new BeatMasher { init = true });
        // Without mashers, the notes that go missing can be put down to the muting.
        post.modulePostProcessors[0].beatMashers.Clear();
        post.modulePostProcessors[0].applyEndMuting = true;
        (post.endMuteDurations, post.endMutingChance, post.rhythmTimeScale) = ([duration], 100, scale);
        // One note on each beat makes the count of filled beats equal to the count of beats left
        // unmuted.
        module.beatInstances = Sequence(16, [.. Enumerable.Range(0, 16).Select(b => (b, 0f))]);
        module.pendingPostProcess = true;
        post.ApplyEndMutes();
        Assert.Equal(16 - emptied, module.beatInstances!.Count(b => b.Count > 0));
        Assert.All(module.beatInstances.Skip(16 - emptied), b => Assert.Equal(0, b.Count));
    }

    [Fact]
    public void A_buffer_repeat_at_step_twenty_of_two_steps_three_times_stops_eighteen_steps_later()
    {
        using var world = new MusicWorld(keep: false);
        var (post, _, clock) = Rig(world, new BeatMasher { init = true });
        world.Frames(1);
        post.lastProcessStep = 20;
        double now = clock.DspTime;
        // The stop is not simply 2 * 3 = 6 steps from now: from step 20 it lies 18 steps ahead, at
        // step 38. Zero repeats end at once, at the current time.
        Assert.Equal(now + clock.stepLength * 18, post.GetBufferKillTime(2f, 3), 9);
        Assert.Equal(now, post.GetBufferKillTime(2f, 0), 9);
    }

    [Fact]
    public void A_new_sequence_is_processed_once_on_the_first_beat_after_it_was_made()
    {
        using var world = new MusicWorld(keep: false);
        var (post, module, clock) = Rig(world, new BeatMasher { init = true });
        module.beatInstances = Sequence(clock.totalBeatsPerSection, (0, 0f));
        module.pendingPostProcess = true;
        Assert.False(post.AllClean());
        // Stands in for the clock's beat: it handles the pending sequence and clears its flag,
        // after which nothing is left to process.
        post.ProcessBeat();
        Assert.False(module.pendingPostProcess);
        Assert.True(post.AllClean());
    }
}
