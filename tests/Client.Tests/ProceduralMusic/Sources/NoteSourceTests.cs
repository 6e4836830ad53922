/*
 * Checks the two components that turn stored notes into BeatInstance arrays: PianoRoll, which
 * converts a sequence of lanes and steps, and MidiToBeatInstance, which picks a ready-made
 * sequence by index. The piano roll tests build their objects through the Roll helper, call
 * SequenceToBeatInstances directly and read the resulting beats, without running frames. How a
 * lane number is read depends on the output type: a drum output, a slice of a loop or an entry in
 * the harmony's pitch table. The MIDI tests call GenerateInjectable and look at the error log as
 * well as the beats.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Sources;
using Runtime.Core;
using Runtime.Logging;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Sources;

public sealed class NoteSourceTests
{
    /// <summary>
    /// The roll gets exactly one sequence, so callers convert index 0. The hub is returned too,
    /// because the expected pitches are read from its table.
    /// </summary>
    private static (PianoRoll Roll, HarmonicHub Harmony) Roll(MusicWorld world, PianoRollOutputType type, PianoRollSequence sequence)
    {
        new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        var hh = new SceneObject("Harmony").AddComponent<HarmonicHub>();
        var roll = new SceneObject("Roll").AddComponent<PianoRoll>(r => (r.outputType, r.harmonicHub, r.sequences) = (type, hh, [sequence]));
        return (roll, hh);
    }

    /// <summary>
    /// 16 steps at 4 divisions make 4 beats in core time. Quarter time stretches them to 16 and
    /// half time to 8, while double time squeezes them into 2.
    /// </summary>
    [Theory]
    [InlineData(RhythmTimeScaleExtended.CoreTime, 4)]
    [InlineData(RhythmTimeScaleExtended.QuarterTime, 16)]
    [InlineData(RhythmTimeScaleExtended.DoubleTime, 2)]
    [InlineData(RhythmTimeScaleExtended.HalfTime, 8)]
    public void Sixteen_steps_at_four_divisions_last_as_many_beats_as_their_time_scale_gives(RhythmTimeScaleExtended scale, int beats)
    {
        using var world = new MusicWorld(keep: false);
        var (roll, _) = Roll(world, PianoRollOutputType.SynthPoly, new PianoRollSequence { stepCount = 16, divisionsPerBeat = 4, rhythmTimeScale = scale });
        roll.SequenceToBeatInstances(0);
        Assert.Equal(beats, roll.beatInstances!.Length);
        // Conversion also leaves the roll marked as waiting for post-processing.
        Assert.True(roll.pendingPostProcess);
    }

    /// <summary>
    /// Output is 6 minus the row, so row 0 gives 6 and row 6 gives 0. Step 2 lies halfway through
    /// the first beat, hence the offset of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(6, 0)]
    [InlineData(3, 3)]
    public void Percussion_rows_count_downwards_into_outputs(int row, int output)
    {
        using var world = new MusicWorld(keep: false);
        var (roll, _) = Roll(world, PianoRollOutputType.Percussion, new PianoRollSequence { notes = [new PianoRollNote { pitch = row, time = 2, length = 1 }] });
        roll.SequenceToBeatInstances(0);
        Assert.Equal(output, roll.beatInstances![0].noteOutputs.Single());
        Assert.Equal(0.5f, roll.beatInstances[0].noteFractionOffsets.Single());
    }

    /// <summary>
    /// A source loop of 4 beats at 4 divisions has 16 slices, so lane 5 starts at 5 / 16 = 0.3125
    /// of the clip. The lane chooses only the start; the pitch stays 1.
    /// </summary>
    [Fact]
    public void A_loop_chopper_lane_starts_its_slice_at_its_share_of_the_loop_and_plays_at_the_clips_pitch()
    {
        using var world = new MusicWorld(keep: false);
        var (roll, _) = Roll(world, PianoRollOutputType.LoopChopper, new PianoRollSequence { srcLoopBeatLength = 4, notes = [new PianoRollNote { pitch = 5, time = 0, length = 2 }] });
        roll.SequenceToBeatInstances(0);
        Assert.Equal(5 / 16.0, roll.beatInstances![0].clipStartOffsets.Single(), 6);
        Assert.Equal(1f, roll.beatInstances[0].pitches.Single());
    }

    [Fact]
    public void Scale_lanes_read_the_pitch_table_and_an_octave_offset_halves_them()
    {
        using var world = new MusicWorld(keep: false);
        var (roll, hh) = Roll(world, PianoRollOutputType.SynthPoly, new PianoRollSequence
        {
            octaveOffset = -1, notes = [new PianoRollNote { pitch = 9, time = 0, length = 1 }, new PianoRollNote { pitch = 2, time = 4, length = 1 }],
        });
        // Lane 9 needs a roll of more than the default number of keys, or its note would be
        // dropped like the one in the mono test below.
        roll.numKeys = 12;
        roll.SequenceToBeatInstances(0);
        // The first note is compared with the hub's own transposition and the second with a
        // written-out factor, so a change in GetTranspose shows up as well. The second note starts
        // at step 4 and so opens beat 1.
        Assert.Equal(hh.pitches[9] * HarmonicHub.GetTranspose(-12), roll.beatInstances![0].pitches[0], 5);
        Assert.Equal(hh.pitches[2] * 0.5000004f, roll.beatInstances[1].pitches[0], 5);
    }

    /// <summary>
    /// The second note starts at step 2, inside the first, which lasts until step 4, and becomes a
    /// tie. The third is in lane 9, beyond the default keys, so just two tie flags remain.
    /// </summary>
    [Fact]
    public void A_mono_note_starting_inside_another_is_tied_and_notes_beyond_the_lanes_are_skipped()
    {
        using var world = new MusicWorld(keep: false);
        var (roll, _) = Roll(world, PianoRollOutputType.SynthMono, new PianoRollSequence
        {
            notes = [new PianoRollNote { pitch = 0, time = 0, length = 4 }, new PianoRollNote { pitch = 1, time = 2, length = 2 }, new PianoRollNote { pitch = 9, time = 8, length = 1 }],
        });
        roll.SequenceToBeatInstances(0);
        var notes = roll.beatInstances!.SelectMany(b => b.ties).ToList();
        Assert.Equal([false, true], notes);
    }

    [Fact]
    public void An_empty_stored_sequence_keeps_the_previous_one_and_names_its_file()
    {
        using var world = new MusicWorld(keep: false);
        new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        var previous = InitBeatInstances(4);
        var source = new SceneObject("Midi").AddComponent<MidiToBeatInstance>(m =>
        {
            m.sequenceIndex = 0;
            m.beatInstances = previous;
            m.MIDISrcedBeatInstances = [new MIDISrcedBeatInstance { filePath = "music/midi/empty.mid", beatInstances = [] }];
        });
        // Capture starts after the setup, so the entry found below comes from GenerateInjectable.
        using var log = LogCapture.Start();
        source.GenerateInjectable();
        // The same array must still be there, not an equal copy or an empty one.
        Assert.Same(previous, source.beatInstances);
        Assert.True(log.Contains(LogLevel.Error, "MIDI file not found: music/midi/empty.mid"));
    }

    /// <summary>
    /// One index lies below the range of an empty list, the other above the range 0 to 1 of a list
    /// of two. Both are logged and leave beatInstances null.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 2)]
    public void A_missing_stored_sequence_is_logged_with_its_index(int index, int stored)
    {
        using var world = new MusicWorld(keep: false);
        var source = new SceneObject("Midi").AddComponent<MidiToBeatInstance>(m =>
        {
            m.sequenceIndex = index;
            m.MIDISrcedBeatInstances = [.. Enumerable.Range(0, stored).Select(_ => new MIDISrcedBeatInstance { beatInstances = InitBeatInstances(2) })];
        });
        using var log = LogCapture.Start();
        source.GenerateInjectable();
        Assert.True(log.Contains(LogLevel.Error, "MIDI file not found at index " + index));
        Assert.Null(source.beatInstances);
    }
}
