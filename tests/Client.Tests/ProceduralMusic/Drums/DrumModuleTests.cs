/*
 * Tests the sequences that the drum modules generate, as pairs of a beat and an offset in
 * fractions of a beat. Generated rigs a configured module and runs two frames, after which
 * beatInstances is filled; Hits flattens that array for comparison. The ghost tests instead let
 * the first frames pass, overwrite the source's beatInstances with a section made by hand and call
 * GenerateInit directly, so that the expected ghosts can be worked out.
 */
using System.Numerics;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Client.Tests.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Drums;

public sealed class DrumModuleTests
{
    /// <summary>
    /// Pairs come out in beat order and, within a beat, in the order the notes are stored, so the
    /// equality checks test that order too.
    /// </summary>
    private static List<(int Beat, float Offset)> Hits(BeatInstance[] beats, int upTo) =>
        [.. Enumerable.Range(0, upTo).SelectMany(b => beats[b].noteFractionOffsets.Select(o => (b, o)))];

    /// <summary>
    /// The configuration is applied through Rig before the two frames, so it shapes the generated
    /// sequence. The world stays the caller's to dispose.
    /// </summary>
    private static T Generated<T>(MusicWorld world, Action<T> configure) where T : SoundModule, new()
    {
        var (_, module) = SoundModuleTests.Rig(world, configure);
        world.Frames(2);
        return module;
    }

    [Fact]
    public void A_kick_without_density_still_plays_the_loop_downbeat_once()
    {
        using var world = new MusicWorld(keep: false);
        // Two bars make a loop of 8 beats, so the 64-beat section holds eight loops, and the lone
        // hits fall on 0, 8 and so on up to 56.
        var kick = Generated<ModuleKick>(world, k => (k.baseRhythmicDensity, k.loopBarCount) = (Vector2.Zero, 2f));
        Assert.Equal(Enumerable.Range(0, 8).Select(l => (l * 8, 0f)), Hits(kick.beatInstances!, 64));
    }

    [Fact]
    public void A_kick_that_follows_a_source_without_a_downbeat_plays_one()
    {
        using var world = new MusicWorld(keep: false);
        var (_, snare) = SoundModuleTests.Rig<ModuleSnare>(world, s => s.snareRepeatStack = [8]);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world, k => (k.rythmLogic, k.rhythmSource) = (KickRhythmLogic.FollowOther, snare));
        world.Frames(3);
        // The snare's stack of 8 gives it beats 1, 3, 5 and 7; the kick takes these over and adds
        // the missing 0.
        Assert.Equal([(0, 0f), (1, 0f), (3, 0f), (5, 0f), (7, 0f)], Hits(kick.beatInstances!, 8).OrderBy(h => h.Beat));
    }

    [Theory]
    [InlineData(false, new[] { 1, 3, 5, 7 })]
    [InlineData(true, new[] { 2, 6 })]
    public void A_snare_walks_its_stack_from_its_start_beat(bool halfTime, int[] beats)
    {
        using var world = new MusicWorld(keep: false);
        // A stack entry counts steps: 8 steps at four a beat are two beats, so the hits run 1, 3,
        // 5, 7. Half time doubles both the start and the spacing: from beat 2, every four beats.
        var snare = Generated<ModuleSnare>(world, s => (s.snareRepeatStack, s.halfTime, s.loopBarCount) = ([8], halfTime, 2f));
        Assert.Equal(beats.Select(b => (b, 0f)), Hits(snare.beatInstances!, 8));
    }

    [Fact]
    public void Hats_of_density_two_hit_the_beat_closed_and_open_the_off_beat_by_chance()
    {
        using var world = new MusicWorld(keep: false);
        var hats = Generated<ModuleHats>(world, h => (h.baseRhythmicDensity, h.offsAreOpenChance) = (new Vector2(2f, 2f), 50f));
        var beats = hats.beatInstances!;
        Assert.All(beats, b => Assert.Equal([0f, 0.5f], b.noteFractionOffsets));
        Assert.All(beats, b => Assert.Equal(0, b.noteOutputs[0]));
        int open = beats.Count(b => b.noteOutputs[1] == 1);
        // At 50 percent over 64 off-beats both kinds of hat should turn up, so the count must stay
        // clear of 0 and 64.
        Assert.InRange(open, 1, 63);
        Assert.Equal(2, hats.outputCount);
    }

    /// <summary>
    /// Step 6 at four steps a beat is beat 1 plus 0.5, repeated in each 8-beat loop: 1, 9, 17. Step
    /// 70 lies past the loop's 32 steps, so nothing plays.
    /// </summary>
    [Theory]
    [InlineData(70, new int[0], new float[0])]
    [InlineData(6, new[] { 1, 9, 17 }, new[] { 0.5f, 0.5f, 0.5f })]
    public void A_beat_drop_plays_once_per_loop_at_its_step(int firstStep, int[] beats, float[] offsets)
    {
        using var world = new MusicWorld(keep: false);
        var clip = MusicWorldClips.Click(world);
        var drop = Generated<ModuleRandomBeatDrop>(world, d => (d.firstStep, d.clips, d.loopBarCount) = (firstStep, [clip, clip], 2f));
        Assert.Equal(beats.Zip(offsets), Hits(drop.beatInstances!, 24));
    }

    [Fact]
    public void Ghosts_fall_a_half_beat_before_a_note_at_a_third_of_its_velocity_and_never_on_beat_zero()
    {
        using var world = new MusicWorld(keep: false);
        var (_, source) = SoundModuleTests.Rig<ModuleKick>(world);
        var (_, ghosts) = SoundModuleTests.Rig<ModuleGhosts>(world, g =>
            (g.rhythmSrc, g.backGhosts, g.rhythmicIntensityBack, g.rhythmicIntensityForward, g.iterations) = (source, [2], 100f, 0f, 0));
        world.Frames(3);
        // The note at 3.25 with a back distance of 2 steps, half a beat, puts its ghost at 2.75
        // with velocity 0.8 × 0.35 = 0.28. The note at 0 would need a ghost before the section
        // starts and gets none.
        var section = InitBeatInstances(64);
        AddNoteToBeatInstance(section[0], 0f, 0, 1f, 1f, false, -1f, 0);
        AddNoteToBeatInstance(section[3], 0.25f, 0, 1f, 0.8f, false, -1f, 0);
        source.beatInstances = section;
        // Rebuilds the ghosts at once from the replaced source, with no frame in between that
        // could change the source again.
        ghosts.GenerateInit();
        Assert.Equal([(2, 0.75f)], Hits(ghosts.beatInstances!, 64));
        Assert.Equal(0.8f * 0.35f, ghosts.beatInstances![2].velocities[0], 6);
    }

    [Fact]
    public void A_roll_of_distance_two_at_double_divisor_steps_an_eighth_of_a_beat_towards_its_ghost()
    {
        using var world = new MusicWorld(keep: false);
        var (_, source) = SoundModuleTests.Rig<ModuleKick>(world);
        var (_, ghosts) = SoundModuleTests.Rig<ModuleGhosts>(world, g =>
            (g.rhythmSrc, g.forwardGhosts, g.rhythmicIntensityBack, g.rhythmicIntensityForward, g.iterations, g.rollChance, g.rollStepDivisorMax) = (source, [2], 0f, 100f, 0, 100, 2));
        world.Frames(3);
        var section = InitBeatInstances(64);
        AddNoteToBeatInstance(section[4], 0f, 0, 1f, 1f, false, -1f, 0);
        source.beatInstances = section;
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // The module's own generator is reset to a known seed before each generation, so the
            // draws repeat from one test run to the next. Twelve seeds are enough to meet both
            // roll divisors.
            ghosts.Random.InitState(seed);
            ghosts.GenerateInit();
            var hits = Hits(ghosts.beatInstances!, 64);
            seen.Add(hits.Count);
            Assert.All(hits, h => Assert.Equal(4, h.Beat));
            Assert.Contains((4, 0.5f), hits);
        }
        // One roll step (a quarter of a beat): the ghost alone plus 0.25; two (an eighth): 0.125 … 0.5.
        Assert.Equal([2, 4], seen.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void One_or_three_divisions_per_beat_generate_without_fault(int divisions)
    {
        using var world = new MusicWorld(keep: false);
        var (clock, hats) = SoundModuleTests.Rig<ModuleHats>(world, h => (h.baseRhythmicDensity, h.baseRhythmicDistortion) = (new Vector2(3f, 3f), 50f));
        clock.divisionsPerBeat = divisions;
        world.Frames(2);
        Assert.All(hats.beatInstances!, b => Assert.All(b.noteFractionOffsets, o => Assert.InRange(o, 0f, 1f)));
        // One division leaves 0 as the sole position on the step grid, so even three notes a beat
        // with distortion must stay there.
        if (divisions == 1) Assert.All(hats.beatInstances!, b => Assert.All(b.noteFractionOffsets, o => Assert.Equal(0f, o)));
    }
}
