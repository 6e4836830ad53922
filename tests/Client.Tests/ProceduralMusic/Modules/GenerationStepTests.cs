/*
 * Checks the steps that shape a module's loop before it is played: cleaning the settings,
 * rescaling time, trimming, and spreading the loop over 64 beats with fills. Loop builds short
 * patterns from pairs of beat and offset, and SoundModuleTests.Rig supplies a kick to run the
 * instance methods on. ApplyRhythmTimeScale returns the loop to use next, TrimBeat changes the
 * loop it is given, and FullLengthBeatWithFills leaves its result in the module's beatInstances.
 */
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Runtime.Tweens;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Modules;

public sealed class GenerationStepTests
{
    /// <summary>
    /// A missing or empty stack becomes the single fallback value 8. Entries are held between 1 and
    /// 32, since walking a pattern by a repeat of 0 would never advance.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 8 })]
    [InlineData(new int[0], new[] { 8 })]
    [InlineData(new[] { 0, 40, 3 }, new[] { 1, 32, 3 })]
    public void Repeat_stacks_are_never_empty_and_always_advance(int[]? stack, int[] expected) =>
        Assert.Equal(expected, SoundModule.ValidateRepeatStack(stack, 8));

    /// <summary>
    /// The start is doubled, rounded and halved, and exact halves go to the even number: 0.25
    /// doubles to 0.5 and gives 0, while 0.75 doubles to 1.5, rounds to 2 and gives 1. Results stay
    /// between 0 and 16.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1.3f, 1.5f)]
    [InlineData(-2f, 0f)]
    [InlineData(20f, 16f)]
    public void Snare_starts_round_to_half_beats(float start, float expected) => Assert.Equal(expected, SoundModule.ValidateSnareStart(start));

    /// <summary>
    /// Four variations use outputs 0 to 3. Half velocity falls midway, at 1.5, and takes the lower
    /// output, 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 3)]
    public void The_velocity_stack_gives_quieter_notes_later_variations(float velocity, int output) =>
        Assert.Equal(output, SoundModule.VelocityStackOutput(velocity, 4));

    /// <summary>
    /// The clip start of 0.3 is there so that a rescaled note can be seen to lose it.
    /// </summary>
    private static BeatInstance[] Loop(int beats, params (int Beat, float Offset)[] notes)
    {
        var loop = InitBeatInstances(beats);
        foreach (var (b, o) in notes) AddNoteToBeatInstance(loop[b], o, 0, 1f, 1f, false, -1f, 0.3);
        return loop;
    }

    [Fact]
    public void Double_time_halves_the_loop_and_half_time_doubles_it()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        // The note stands at position 5.5. Halved it is 2.75, beat 2 with offset 0.75; doubled it
        // is 11, beat 11 with offset 0.
        var loop = Loop(8, (5, 0.5f));
        var doubled = kick.ApplyRhythmTimeScale(loop, RhythmTimeScale.DoubleTime);
        Assert.Equal(4, doubled.Length);
        Assert.Equal(0.75f, doubled[2].noteFractionOffsets[0]);
        Assert.Equal(0.0, doubled[2].clipStartOffsets[0]);
        var halved = kick.ApplyRhythmTimeScale(loop, RhythmTimeScale.HalfTime);
        Assert.Equal(16, halved.Length);
        Assert.Equal(0f, halved[11].noteFractionOffsets[0]);
        // Core time returns the very array it was given, so no copy protects the source loop.
        Assert.Same(loop, kick.ApplyRhythmTimeScale(loop, RhythmTimeScale.CoreTime));
    }

    [Fact]
    public void A_double_time_loop_plays_its_pattern_sixteen_times_over_the_section()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        kick.loopBeatCount = 8;
        // Double time moves the hits from beats 0 and 4 to 0 and 2 in a loop of four beats, which
        // fits 16 times into 64. The chance of 0 keeps fills from adding hits.
        var src = kick.ApplyRhythmTimeScale(Loop(8, (0, 0f), (4, 0f)), RhythmTimeScale.DoubleTime);
        kick.FullLengthBeatWithFills(src, 0f);
        Assert.Equal(64, kick.beatInstances!.Length);
        Assert.Equal(Enumerable.Range(0, 64).Where(b => b % 4 is 0 or 2), Enumerable.Range(0, 64).Where(b => kick.beatInstances[b].Count > 0));
    }

    [Fact]
    public void Trim_curves_of_one_keep_everything_and_of_zero_remove_everything()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        var loop = Loop(4, (0, 0f), (1, 0.25f), (2, 0.5f), (3, 0.75f));
        // Constant curves of one and zero take chance out of the trimming, so the counts are exact
        // without a seed.
        kick.TrimBeat(loop, AnimationCurve.Constant(1f));
        Assert.Equal(4, loop.Sum(b => b.Count));
        kick.TrimBeat(loop, AnimationCurve.Constant(0f));
        Assert.Equal(0, loop.Sum(b => b.Count));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_fill_after_a_fill_in_the_last_quarter_gets_two_or_three_hits(int seed)
    {
        using var world = new MusicWorld(keep: false);
        var (clock, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        world.Frames(1);
        kick.loopBeatCount = 8;
        kick.Random.InitState(seed);
        // The source loop is empty and the fill chance is 100, so any note found afterwards was
        // put there by a fill.
        kick.FullLengthBeatWithFills(InitBeatInstances(8), 100f);
        Assert.InRange(kick.beatInstances![63].Count, 2, 3);
        Assert.InRange(kick.beatInstances[14].Count, 0, 2);
        Assert.Equal(0, kick.beatInstances[0].Count);
        // Beats outside the clock's fillbeats must stay empty, whatever the seed.
        Assert.Equal(0, kick.beatInstances.Where((_, i) => !clock.fillbeats.Contains(i)).Sum(b => b.Count));
    }

    [Fact]
    public void Bass_pitch_sets_fold_high_degrees_and_other_logics_have_none()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        var hub = new Runtime.Core.SceneObject("Harmony").AddComponent<HarmonicHub>();
        hub.GenerateSequence();
        Assert.Empty(kick.GetPitches(BassPitchLogic.ChordRoots, hub));
        var spam = kick.GetPitches(BassPitchLogic.Spam157, hub);
        // The degrees 1, 5 and 7 are table indices 0, 4 and 6. The seventh is halved, which drops
        // it an octave to just below the root.
        Assert.Equal([1f, hub.pitches[4], hub.pitches[6] * 0.5f], spam);
        Assert.Equal(5, kick.GetPitches(BassPitchLogic.PentatonicSpam, hub).Length);
    }

    [Fact]
    public void The_next_note_is_found_in_the_beat_or_a_later_one_without_wrapping()
    {
        // The result is beat plus offset in one number, so 2.75 means beat 2 at 0.75. The search
        // looks strictly after the given offset, and -1 says that no later note exists; the notes
        // in beat 0 are not reached by wrapping round.
        var beats = Loop(4, (0, 0.25f), (0, 0.5f), (2, 0.75f));
        Assert.Equal(0.5f, SoundModule.FindNextNoteAddress(beats, 0, 0.25f));
        Assert.Equal(2.75f, SoundModule.FindNextNoteAddress(beats, 0, 0.5f));
        Assert.Equal(-1f, SoundModule.FindNextNoteAddress(beats, 2, 0.75f));
    }
}
