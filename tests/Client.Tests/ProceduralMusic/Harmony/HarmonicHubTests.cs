/*
 * Checks how HarmonicHub derives transposition ratios, scale steps, pitch tables and chord starts,
 * and how GenerateSequence turns them into chords. The first tests call static functions with
 * plain values. The others build a hub through NewHub, call GenerateSequence and read
 * chordSequence together with its 64-entry per-step lookup. Random choices come from the clock's
 * generator, so the procedural tests seed that generator first and assert rules that hold whatever
 * is drawn.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Harmony;

public sealed class HarmonicHubTests
{
    /// <summary>
    /// The expected values follow a ratio of about 1.059463 per semitone, hence 1.999998 for an
    /// octave. The comparison rounds to five decimals, so exactly 2 would pass as well.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.943874f)]
    [InlineData(12f, 1.999998f)]
    [InlineData(-12f, 0.5000004f)]
    [InlineData(0f, 1f)]
    public void Transposition_ratios_follow_the_rounded_semitone(float semitones, float expected) =>
        Assert.Equal(expected, HarmonicHub.GetTranspose(semitones), 5);

    /// <summary>
    /// The leading 0 is the root and the later entries are gaps in semitones. The gap that closes
    /// the octave is left out: Ionian adds up to 11 and lacks the final 1.
    /// </summary>
    [Theory]
    [InlineData(TonalScale.Ionian, new[] { 0, 2, 2, 1, 2, 2, 2 })]
    [InlineData(TonalScale.Dorian, new[] { 0, 2, 1, 2, 2, 2, 1 })]
    [InlineData(TonalScale.Locrian, new[] { 0, 1, 2, 2, 1, 2, 2 })]
    [InlineData(TonalScale.Diminished, new[] { 0, 2, 1, 2, 1, 2, 1 })]
    [InlineData(TonalScale.MelodicMinor, new[] { 0, 2, 1, 2, 2, 2, 2 })]
    [InlineData(TonalScale.MelodicMinorAltered, new[] { 0, 1, 2, 1, 2, 2, 2 })]
    [InlineData(TonalScale.WholeTone, new[] { 0, 2, 2, 2, 2, 2 })]
    public void Scales_are_rotations_of_their_step_cycles(TonalScale scale, int[] steps) =>
        Assert.Equal(steps, HarmonicHub.ScaleStepsOf(scale));

    [Fact]
    public void The_ionian_pitch_table_spans_three_octaves_from_the_root()
    {
        var table = HarmonicHub.StepsToPitches(HarmonicHub.ScaleStepsOf(TonalScale.Ionian));
        // Seven degrees times three octaves gives 21 entries. An index counts scale degrees, not
        // semitones, so 7 and 14 are the octaves.
        Assert.Equal(21, table.Length);
        Assert.Equal([1f, 1.12246f, 1.25992f, 1.33484f], table[..4].Select(p => MathF.Round(p, 5)));
        Assert.Equal(2f, table[7]);
        Assert.Equal(4f, table[14]);
        // Six degrees give 3 * 6 = 18 entries, so the index of an octave moves with the scale.
        Assert.Equal(18, HarmonicHub.StepsToPitches(HarmonicHub.ScaleStepsOf(TonalScale.WholeTone)).Length);
    }

    [Fact]
    public void Chord_start_candidates_come_by_rhythmic_weight_with_beats_twice()
    {
        var list = HarmonicHub.FractalChordStartSteps(stepsToFill: 32, stepsPerBar: 16, divisionsPerBeat: 4);
        Assert.Equal(new[] { 16, 8, 24, 4, 12, 20, 28, 2, 4, 6, 10, 12, 14, 18, 20, 22, 26, 28, 30 }, list.Take(19));
        Assert.Equal(Enumerable.Range(1, 31).Where(s => s % 2 == 1), list.Skip(19));
        Assert.Equal([16], HarmonicHub.OneDropChordStartSteps(32, 16));
        Assert.Equal(Enumerable.Range(1, 3), HarmonicHub.FractalChordStartSteps(4, 1, 1));
    }

    /// <summary>
    /// The clock is assigned before configure runs, so a test can rely on it or replace it there.
    /// </summary>
    private static HarmonicHub NewHub(MusicWorld world, Action<HarmonicHub>? configure = null)
    {
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        return new SceneObject("Harmony").AddComponent<HarmonicHub>(h =>
        {
            h.masterClock = clock;
            configure?.Invoke(h);
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_procedural_sequence_covers_every_step_starts_on_the_root_and_holds_the_root_pitch(int seed)
    {
        using var world = new MusicWorld(keep: false);
        var hub = NewHub(world);
        hub.masterClock!.Random.InitState(seed);
        hub.GenerateSequence();
        Assert.InRange(hub.chordSequence.Length, 1, 3);
        Assert.Equal(0, hub.chordSequence[0].startStep);
        Assert.Equal(1f, hub.chordSequence[0].chord[0]);
        Assert.Equal(64, hub.chordSequencePerStepRef.Length);
        Assert.All(hub.chordSequence, c => Assert.InRange(c.chord.Count, 3, 4));
        // The second tone lies two degrees above the root, so the first chord starts with a third
        // from the scale.
        Assert.Equal(hub.pitches[2], hub.chordSequence[0].chord[1]);
    }

    [Fact]
    public void An_extension_beyond_the_pitch_table_wraps_into_it()
    {
        using var world = new MusicWorld(keep: false);
        var hub = NewHub(world, h =>
        {
            // With a seven-degree scale the last table index is 20, so an extension of 19 from a
            // root at index 2 already reaches 21. Leaving the root chord optional lets such roots
            // occur, and the loop over seeds varies them.
            h.chordExtensionStacks = [new ChordExtensionStack { chordExtensions = [19, 19, 19] }];
            h.extensionCount = (3, 4);
            h.startOnRootChord = false;
        });
        for (int seed = 0; seed < 20; seed++)
        {
            hub.masterClock!.Random.InitState(seed);
            hub.GenerateSequence();
            Assert.All(hub.chordSequence, c => Assert.Equal(4, c.chord.Count));
        }
    }

    [Fact]
    public void An_injected_sequence_is_looped_to_the_chord_bars_and_same_step_notes_make_one_chord()
    {
        using var world = new MusicWorld(keep: false);
        var source = new BeatInstance[2];
        // Both notes sit at offset 0 of beat 0 with pitches 0.2 and 0.3, so they must merge into
        // one chord. Beat 1 holds a single note at its half.
        source[0] = BeatInstance.AddNoteToBeatInstance(BeatInstance.AddNoteToBeatInstance(new BeatInstance(), 0f, 0, 0.2f, 1f, false, -1f, 0), 0f, 0, 0.3f, 1f, false, -1f, 0);
        source[1] = BeatInstance.AddNoteToBeatInstance(new BeatInstance(), 0.5f, 0, 0.25f, 1f, false, -1f, 0);
        Assert.Equal(16, HarmonicHub.ValidateInjectedSequence(source, 16).Length);

        var injector = new SceneObject("Notes").AddComponent<ModuleKick>();
        injector.beatInstances = source;
        var hub = NewHub(world, h => (h.useInjectedSequence, h.injectableSrc) = (true, injector));
        hub.GenerateSequence();
        // Two beats yield two chords, and they repeat eight times over 16 beats. The mean root is
        // (0.2 + 0.25) / 2.
        Assert.Equal(16, hub.chordSequence.Length);
        // The mean root 0.225 lies below 0.5: every pitch is doubled.
        Assert.Equal([0.4f, 0.6f], hub.chordSequence[0].chord);
        // At four steps per beat, beat 1 with offset 0.5 is step 4 + 2 = 6. The next pass of the
        // loop adds 8.
        Assert.Equal([0, 6, 8, 14], hub.chordSequence.Take(4).Select(c => c.startStep));
        Assert.Equal(64, hub.chordSequencePerStepRef.Length);
    }
}
