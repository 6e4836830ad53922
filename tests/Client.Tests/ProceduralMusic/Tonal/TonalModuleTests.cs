/*
 * Checks the modules that write pitched or looped material: bass, chords, drone, the 3x3 acid line
 * and the loop player. Most tests configure a module through Generated, which runs two frames so
 * that its beatInstances exist, and then examine those notes. Others take a module straight from
 * SoundModuleTests.Rig and call one of its methods with prepared input. Where pitches matter, a
 * HarmonicHub is made first and handed to the module, and its tables give the expected values. The
 * drone and the empty-loop tests look at playback instead of the note list.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Core;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Tonal;

public sealed class TonalModuleTests
{
    /// <summary>
    /// The configure action goes to Rig, so the settings are in place before the two frames in
    /// which the notes are generated.
    /// </summary>
    private static T Generated<T>(MusicWorld world, Action<T> configure) where T : SoundModule, new()
    {
        var (_, module) = SoundModuleTests.Rig(world, configure);
        world.Frames(2);
        return module;
    }

    /// <summary>
    /// One frame runs before the hub is returned, so its tables are ready when a test passes it to
    /// a module or reads from it.
    /// </summary>
    private static HarmonicHub Harmony(MusicWorld world)
    {
        var hh = new SceneObject("Harmony").AddComponent<HarmonicHub>();
        world.Frames(1);
        return hh;
    }

    /// <summary>
    /// The beat itself stays free: each beat has one or two notes, and the first of them starts
    /// after offset 0.
    /// </summary>
    [Fact]
    public void An_off_beat_bass_at_full_density_plays_every_beat_on_the_off_beat_or_a_later_step()
    {
        using var world = new MusicWorld(keep: false);
        var bass = Generated<ModuleBass>(world, b => (b.rhythmLogic, b.pitchLogic, b.loopBarCount) = (BassRhythmLogic.OffBeat, BassPitchLogic.Spam157, 4f));
        var beats = bass.beatInstances!;
        Assert.All(beats, b => Assert.InRange(b.Count, 1, 2));
        Assert.All(beats, b => Assert.True(b.noteFractionOffsets[0] > 0f, "the first note of a beat lies after its start"));
        // A second note is softer.
        Assert.All(beats.Where(b => b.Count == 2), b => Assert.Equal(0.5f, b.velocities[1]));
        // Guards against a pattern made up solely of later steps; at least one beat must open
        // exactly on its half.
        Assert.Contains(beats, b => b.noteFractionOffsets[0] == 0.5f);
    }

    [Fact]
    public void A_pentatonic_bass_plays_the_root_and_for_arpeggiated_notes_degrees_one_two_three_five_six_folded_below_one_and_a_half()
    {
        using var world = new MusicWorld(keep: false);
        var hh = Harmony(world);
        var bass = Generated<ModuleBass>(world, b =>
        {
            (b.rhythmLogic, b.pitchLogic, b.arpeggiation, b.loopBarCount, b.harmonicHub) = (BassRhythmLogic.FastSlow, BassPitchLogic.PentatonicSpam, 100f, 2f, hh);
            b.fastSlowDensity = 100f;
        });
        // Ratios above 1.5 drop an octave, so 1.6 would become 0.8 while 1.5 stays. The lookup
        // compares floats exactly, which works because the same table entry is multiplied by the
        // same 0.5.
        float[] allowed = [.. new[] { 0, 1, 2, 4, 5 }.Select(d => hh.pitches[d] > 1.5f ? hh.pitches[d] * 0.5f : hh.pitches[d])];
        var pitches = bass.beatInstances!.SelectMany(b => b.pitches).Distinct().ToList();
        Assert.All(pitches, p => Assert.Contains(p, allowed));
        // A bass that played only the root would pass the check above, so more than two different
        // pitches are required.
        Assert.True(pitches.Count > 2);
        Assert.All(pitches, p => Assert.True(p <= 1.5f));
    }

    /// <summary>
    /// The end is exclusive and the repeats are added to the number of tones: 0 to 3 with 2 repeats
    /// gives five entries, the last two walking the tones again from the side where the walk began.
    /// </summary>
    [Theory]
    [InlineData(ChordsRhythmMode.StaggerChordUp, 0, 3, 2, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(ChordsRhythmMode.StaggerChordDown, 0, 3, 2, new[] { 2, 1, 0, 2, 1 })]
    [InlineData(ChordsRhythmMode.StaggerChordUp, 1, 3, 0, new[] { 1, 2 })]
    public void The_stagger_table_walks_the_tones_and_repeats_them(ChordsRhythmMode mode, int start, int end, int repeats, int[] expected)
    {
        using var world = new MusicWorld(keep: false);
        var (_, chords) = SoundModuleTests.Rig<ModuleChords>(world, c => (c.rhythmMode, c.staggerRepeats) = (mode, repeats));
        Assert.Equal(expected, chords.StaggerChordLookUpTable(start, end));
    }

    [Fact]
    public void Staggering_both_ways_plays_every_tone_once_in_some_order()
    {
        using var world = new MusicWorld(keep: false);
        var (_, chords) = SoundModuleTests.Rig<ModuleChords>(world, c => c.rhythmMode = ChordsRhythmMode.StaggerChordBi);
        // The order is not fixed in this mode, so the table is sorted before it is compared.
        Assert.Equal([0, 1, 2, 3], chords.StaggerChordLookUpTable(0, 4).Order());
    }

    [Fact]
    public void Marked_chord_changes_strike_the_first_three_tones_at_each_chord_start()
    {
        using var world = new MusicWorld(keep: false);
        var hh = Harmony(world);
        // The extension range 0 to 2 covers three tones, which is why the expected chord is cut
        // with Take(3).
        var chords = Generated<ModuleChords>(world, c => (c.chordExtensionRange, c.harmonicHub) = ((0, 2), hh));
        // Steps per beat. A chord starting at step 6 is looked up in beat 6 / 4 = 1 at offset 2 /
        // 4 = 0.5; quarters are exact in a float, so comparing with == is sound.
        int d = 4;
        foreach (var chord in hh.chordSequence)
        {
            var beat = chords.beatInstances![chord.startStep / d];
            float offset = (float)(chord.startStep % d) / d;
            var struck = Enumerable.Range(0, beat.Count).Where(k => beat.noteFractionOffsets[k] == offset).Select(k => beat.pitches[k]).ToList();
            Assert.Equal(chord.chord.Take(3), struck);
        }
    }

    /// <summary>
    /// The drone's note is open-ended: its end time is float.MaxValue until the module is switched
    /// off, and within one frame it is then set to about the current mixer time.
    /// </summary>
    [Fact]
    public void A_drone_switched_off_releases_its_note_at_once_and_switched_on_starts_a_new_one()
    {
        using var world = new MusicWorld(keep: false);
        var clip = MusicWorldClips.Constant(0.2f, 4800);
        var drone = Generated<ModuleDrone>(world, d => (d.audioClip, d.randomStartPoint) = (clip, false));
        world.Frames(3);
        // Kept in a variable because switching on again replaces noteProxy, and the old note is
        // still needed for the comparison.
        var first = drone.noteProxy!;
        Assert.True(drone.liveNote);
        Assert.Equal(float.MaxValue, first.noteOffTime);
        drone.active = false;
        world.Frames(1);
        Assert.False(drone.liveNote);
        Assert.InRange(first.noteOffTime, world.Mixer.DspTime - 0.05, world.Mixer.DspTime);
        drone.active = true;
        world.Frames(1);
        Assert.NotSame(first, drone.noteProxy);
        Assert.True(drone.liveNote);
    }

    /// <summary>
    /// The result has two slots, plain and accented. One clip fills the first, null gives two empty
    /// slots, and an array that is already a pair comes back as the same instance.
    /// </summary>
    [Fact]
    public void Two_acid_clip_sets_are_pairs_and_a_one_clip_set_leaves_the_accented_slot_empty()
    {
        var clip = MusicWorldClips.Constant(0.1f, 10);
        Assert.Equal([clip, null], Module3x3.Validate3x3Clips([clip]));
        Assert.Equal([null, null], Module3x3.Validate3x3Clips(null));
        Runtime.Audio.AudioClip?[] pair = [clip, clip];
        Assert.Same(pair, Module3x3.Validate3x3Clips(pair));
    }

    [Fact]
    public void The_acid_line_never_plays_more_than_two_octave_steps_in_a_row()
    {
        using var world = new MusicWorld(keep: false);
        var acid = Generated<Module3x3>(world, a => (a.density, a.octaves, a.loopBarCount) = (1f, 0.75f, 4f));
        // Sixteen beats are the whole loop of 4 bars. Output 1 is the octave step, and any other
        // output ends the run.
        var outputs = acid.beatInstances!.Take(16).SelectMany(b => b.noteOutputs).ToList();
        int run = 0;
        foreach (int o in outputs)
        {
            run = o == 1 ? run + 1 : 0;
            Assert.True(run <= 2, "three octave steps in a row");
        }
        // A line without octave steps would pass the loop above, so at least one is required.
        Assert.Contains(1, outputs);
    }

    /// <summary>
    /// The texts are keys for the switch in the test below. The last one is handled by its default
    /// branch, so a mistyped key would run the last situation without an error.
    /// </summary>
    public static TheoryData<string, float> DurationCases => new()
    {
        { "tied next note in the beat, two steps on", 2.35f },
        { "next beat opens with a tied note one step on", 1.35f },
        { "soft last note, next note three steps on", 1.2f },
        { "last note of velocity 0.8, next note one step on", 0.85f },
    };

    /// <summary>
    /// A note followed by a tie lasts the gap plus 0.35, so two steps give 2.35 and one step 1.35.
    /// A soft last note lasts gap times velocity: from step 2 to step 5 is 3, and 3 * 0.4 = 1.2. At
    /// velocity 0.8 that product no longer applies: the result is 0.85, not 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(DurationCases))]
    public void Acid_note_lengths_reach_into_tied_notes_and_soft_last_notes_last_their_gap_times_velocity(string situation, float expected)
    {
        using var world = new MusicWorld(keep: false);
        // No frames run here, since the test fills its own section and calls ComputeDurations
        // itself.
        var (_, acid) = SoundModuleTests.Rig<Module3x3>(world);
        var section = InitBeatInstances(4);
        switch (situation)
        {
            case "tied next note in the beat, two steps on":
                AddNoteToBeatInstance(section[0], 0f, 0, 1f, 1f, false, -1f, 0);
                AddNoteToBeatInstance(section[0], 0.5f, 0, 1f, 1f, true, -1f, 0);
                break;
            case "next beat opens with a tied note one step on":
                AddNoteToBeatInstance(section[0], 0.75f, 0, 1f, 1f, false, -1f, 0);
                AddNoteToBeatInstance(section[1], 0f, 0, 1f, 1f, true, -1f, 0);
                break;
            case "soft last note, next note three steps on":
                AddNoteToBeatInstance(section[0], 0.5f, 0, 1f, 0.4f, false, -1f, 0);
                AddNoteToBeatInstance(section[1], 0.25f, 0, 1f, 1f, false, -1f, 0);
                break;
            default:
                AddNoteToBeatInstance(section[0], 0.75f, 0, 1f, 0.8f, false, -1f, 0);
                AddNoteToBeatInstance(section[1], 0f, 0, 1f, 1f, false, -1f, 0);
                break;
        }
        acid.ComputeDurations(section, 4);
        Assert.Equal(expected, section[0].stepsDuration[0], 4);
    }

    /// <summary>
    /// Each row gives the beats of the two bars that carry a slice and where in the clip each slice
    /// starts, as a share of the whole loop. Beat 4 of 8 therefore starts at 0.5.
    /// </summary>
    public static TheoryData<LoopPlayerResolution, int[], double[]> SliceCases => new()
    {
        { LoopPlayerResolution.Beat, [0, 1, 2, 3, 4, 5, 6, 7], [0, 1 / 8.0, 2 / 8.0, 3 / 8.0, 4 / 8.0, 5 / 8.0, 6 / 8.0, 7 / 8.0] },
        { LoopPlayerResolution.Bar, [0, 4], [0, 0.5] },
        { LoopPlayerResolution.Loop, [0], [0] },
    };

    [Theory]
    [MemberData(nameof(SliceCases))]
    public void A_two_bar_loop_is_sliced_with_its_clip_starts(LoopPlayerResolution resolution, int[] beats, double[] starts)
    {
        using var world = new MusicWorld(keep: false);
        // The clip is 8 beats long at 124 beats per minute, about 3.87 s or 185806 samples.
        var clip = MusicWorldClips.Constant(0.1f, (int)(48000 * 8 * 60.0 / 124));
        var loop = Generated<ModuleLoopPlayer>(world, l => (l.audioClip, l.loopBarCount, l.loopPlayerResolution) = (clip, 2f, resolution));
        var first = loop.beatInstances!.Take(8).ToArray();
        Assert.Equal(beats, Enumerable.Range(0, 8).Where(b => first[b].Count > 0));
        Assert.Equal(starts, beats.Select(b => first[b].clipStartOffsets[0]));
        double step = loop.GetStepLength();
        // A beat slice lasts 4 step lengths, while the bar and loop settings both come to 32.
        double expected = resolution switch { LoopPlayerResolution.Beat => 4 * step, LoopPlayerResolution.Bar => 2 * 4 * 4 * step, _ => 4 * 8 * step };
        Assert.Equal(expected, first[0].stepsDuration[0], 4);
    }

    /// <summary>
    /// Each row spoils one thing in a setup that is otherwise 2 bars, with a clip, in DirectSound
    /// mode: the length, the clip or the mode.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true, SoundOutputMode.DirectSound)]
    [InlineData(2f, false, SoundOutputMode.DirectSound)]
    [InlineData(2f, true, SoundOutputMode.Synth)]
    public void An_empty_loop_a_missing_clip_or_synth_mode_schedules_nothing(float bars, bool withClip, SoundOutputMode mode)
    {
        using var world = new MusicWorld(keep: false);
        var clip = MusicWorldClips.Constant(0.1f, 48000 * 4);
        var loop = Generated<ModuleLoopPlayer>(world, l => (l.audioClip, l.loopBarCount, l.outputMode) = (withClip ? clip : null, bars, mode));
        world.Seconds(3);
        // Notes may wait in the queue or already sit in buckets, so both counts are added and must
        // be zero after three seconds.
        Assert.Equal(0, loop.player!.QueuedNoteCount + loop.player.BucketCount);
    }
}
