/*
 * Checks the static helpers that add, copy, remove and repeat notes in a BeatInstance. A beat
 * stores its notes as parallel lists in which one index describes one note, so a helper must
 * change all the lists together. Beat builds the inputs, and AssertParallel checks that the lists
 * still match after a change.
 */
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Modules;

public sealed class BeatInstanceTests
{
    /// <summary>
    /// The clip start of 0.5 is deliberately not zero, so a copy that clears it can be told from
    /// one that keeps it.
    /// </summary>
    private static BeatInstance Beat(params (float Offset, int Output, float Velocity)[] notes)
    {
        var beat = new BeatInstance();
        foreach (var (o, output, v) in notes) AddNoteToBeatInstance(beat, o, output, 1f, v, false, -1f, 0.5);
        return beat;
    }

    /// <summary>
    /// If a helper missed one list, later indices would pair the offset of one note with the pitch
    /// or velocity of another.
    /// </summary>
    private static void AssertParallel(BeatInstance b)
    {
        int n = b.noteFractionOffsets.Count;
        Assert.All(new[] { b.noteOutputs.Count, b.pitches.Count, b.velocities.Count, b.stepsDuration.Count, b.ties.Count, b.clipStartOffsets.Count }, c => Assert.Equal(n, c));
    }

    /// <summary>
    /// The beat already holds output 0 at offsets 0 and 0.5. A new offset is appended, not sorted
    /// in, which is why 0.25 comes last. In the last case the output differs, so both notes stay at
    /// 0.5.
    /// </summary>
    public static TheoryData<string, float, int, float, float[]> MonoCases => new()
    {
        // operation, new offset, new output, new velocity → offsets after
        { "mono", 0.5f, 0, 1f, [0f, 0.5f] },
        { "mono", 0.25f, 0, 1f, [0f, 0.5f, 0.25f] },
        { "louder", 0.5f, 0, 0.9f, [0f, 0.5f] },
        { "louder", 0.5f, 0, 0.6f, [0f, 0.5f] },
        { "louder", 0.5f, 1, 0.1f, [0f, 0.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(MonoCases))]
    public void Mono_additions_keep_one_note_per_offset_and_the_louder_of_one_output(string operation, float offset, int output, float velocity, float[] offsets)
    {
        var beat = Beat((0f, 0, 1f), (0.5f, 0, 0.7f));
        if (operation == "mono") AddNoteToBeatInstanceForceMono(beat, offset, output, 1f, velocity, false, -1f, 0);
        else AddNoteToBeatInstanceForceMonoKeepLouder(beat, offset, output, 1f, velocity, false, -1f, 0);
        Assert.Equal(offsets, beat.noteFractionOffsets);
        AssertParallel(beat);
        // The existing velocity is 0.7, so adding 0.9 must leave 0.9 and adding 0.6 must leave
        // 0.7.
        if (operation == "louder" && output == 0) Assert.Equal(MathF.Max(0.7f, velocity), beat.velocities[beat.noteFractionOffsets.LastIndexOf(0.5f)]);
    }

    [Fact]
    public void A_duplicate_is_deep_and_a_modified_copy_clears_the_clip_start()
    {
        var src = Beat((0.25f, 3, 0.8f));
        var copy = DuplicateBeatInstance(src);
        copy.velocities[0] = 0.1f;
        Assert.Equal(0.8f, src.velocities[0]);

        var dest = DuplicateModifyNote(src, 0, new BeatInstance(), -1f, -1f, 0f);
        // Offset, output, pitch and velocity carry over, while the clip start falls from 0.5 to 0.
        Assert.Equal((0.25f, 3, 1f, 0.8f, 0.0), (dest.noteFractionOffsets[0], dest.noteOutputs[0], dest.pitches[0], dest.velocities[0], dest.clipStartOffsets[0]));
        RemoveNoteFromBeatInstance(dest, 0);
        Assert.Equal(0, dest.Count);
        AssertParallel(dest);
    }

    [Fact]
    public void Extending_three_beats_to_eight_repeats_them_with_lists_of_their_own()
    {
        var beats = new[] { Beat((0f, 0, 1f)), Beat((0.25f, 0, 1f)), Beat((0.5f, 0, 1f)) };
        var extended = ExtendBeat(beats, 8)!;
        // Slot i repeats beat i modulo 3, so the last slot, 7, holds beat 1 with offset 0.25.
        Assert.Equal([0f, 0.25f, 0.5f, 0f, 0.25f, 0.5f, 0f, 0.25f], extended.Select(b => b.noteFractionOffsets[0]));
        // Shared lists would make an edit to one repetition, such as a fill, appear in the others.
        Assert.NotSame(extended[0].noteFractionOffsets, extended[3].noteFractionOffsets);
        Assert.Null(ExtendBeat(null, 4));
        // When the length already fits, the same array comes back, so a caller that edits the
        // result also edits its input.
        Assert.Same(beats, ExtendBeat(beats, 3));
    }
}
