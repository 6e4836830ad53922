/*
 * Checks the values worked out when a beat is about to sound: swing delay, velocity, deferred
 * pitch, note length and the choice of injected notes. Most tests call one calculation on a rigged
 * kick with known clock or harmony data. The last one runs ProcessBeat as a whole and reads its
 * effect from the clock's processedNotes and the player's clip cache. Where the beat matters,
 * clock.assessingBeatIndex must be set first, because the module takes the current beat from
 * there.
 */
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Runtime.Core;
using Runtime.Tweens;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Modules;

public sealed class SchedulingTests
{
    /// <summary>
    /// The time scale stretches the grid. In half time an offset counts double, so 0.125 acts like
    /// 0.25 and is delayed, while 0.25 acts like the off-beat 0.5 and is not. In double time it
    /// counts half, so 1.5 acts like 0.75.
    /// </summary>
    [Theory]
    [InlineData(RhythmTimeScale.CoreTime, 0f, 0f)]
    [InlineData(RhythmTimeScale.CoreTime, 0.25f, 0.01f)]
    [InlineData(RhythmTimeScale.CoreTime, 0.5f, 0f)]
    [InlineData(RhythmTimeScale.CoreTime, 0.75f, 0.01f)]
    [InlineData(RhythmTimeScale.HalfTime, 0.125f, 0.01f)]
    [InlineData(RhythmTimeScale.HalfTime, 0.25f, 0f)]
    [InlineData(RhythmTimeScale.HalfTime, 1f, 0f)]
    [InlineData(RhythmTimeScale.DoubleTime, 1.5f, 0.01f)]
    public void Swing_delays_every_step_but_the_beat_and_the_off_beat(RhythmTimeScale scale, float offset, float expected)
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world, k => k.rhythmTimeScale = scale);
        Assert.Equal(expected, kick.GetCurrSwing(0.01f, offset));
    }

    /// <summary>
    /// The power applies to the blended value: with a curve of 0.5, full influence gives 0.5^1.5 =
    /// 0.353553 and half influence gives 0.75^1.5 = 0.649519. At influence 0 even the note velocity
    /// of 0.4 has no effect, and the base volume multiplies the result afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, false, 1f)]
    [InlineData(0f, 0.4f, true, 0.6f)]
    [InlineData(1f, 1f, false, 0.353553f)]
    [InlineData(0.5f, 1f, false, 0.649519f)]
    public void Velocity_blends_the_bar_curve_in_by_its_influence_to_the_power_one_and_a_half(float influence, float noteVelocity, bool withBase, float expected)
    {
        using var world = new MusicWorld(keep: false);
        var (clock, kick) = SoundModuleTests.Rig<ModuleKick>(world, k => k.velocityInfluence = influence);
        kick.baseVolume = 0.6f;
        clock.velocityCurves = [AnimationCurve.Constant(0.5f)];
        Assert.Equal(expected, kick.GetVelocity(0.25f, withBase, noteVelocity), 5);
    }

    [Fact]
    public void Deferred_pitch_takes_the_chord_tone_at_the_notes_step_within_its_beat()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        var hub = new SceneObject("Harmony").AddComponent<HarmonicHub>();
        // The second tone encodes its step, so the returned pitch reveals which entry was read.
        var chords = Enumerable.Range(0, 64).Select(s => new Chord { chord = [1f, 1f + s / 100f, 2f], startStep = s, stepDuration = 1 }).ToArray();
        hub.chordSequencePerStepRef = chords;
        kick.harmonicHub = hub;
        // Outside deferred mode the pitch passes through unchanged, chords or not.
        Assert.Equal(3f, kick.GetDeferredPitch(3f, 2, 0.5f));
        kick.pitchMode = PitchMode.Deferred;
        // In deferred mode the pitch is an index into the chord. Beat 2 with offset 0.5 is step 8
        // + 2 = 10, whose tone 1 is 1.10.
        Assert.Equal(1.10f, kick.GetDeferredPitch(1f, 2, 0.5f), 5);
        // Beat 17 is step 68, past the 64 entries, and index 5 is past the three tones. Both must
        // be brought into range; the third tone is 2 at every step.
        Assert.Equal(2f, kick.GetDeferredPitch(5f, 17, 0f));
    }

    [Fact]
    public void A_pitched_note_without_a_length_lasts_until_the_next_note()
    {
        using var world = new MusicWorld(keep: false);
        var (clock, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        world.Frames(1);
        var beats = InitBeatInstances(64);
        AddNoteToBeatInstance(beats[4], 0f, 0, 1f, 1f, false, -1f, 0);
        AddNoteToBeatInstance(beats[4], 0.5f, 0, 1f, 1f, false, -1f, 0);
        AddNoteToBeatInstance(beats[6], 0.25f, 0, 1f, 1f, false, -1f, 0);
        // GetNoteLength receives only an index within the beat, so it needs the clock to know that
        // the notes belong to beat 4.
        clock.assessingBeatIndex = 4;
        Assert.Equal(clock.beatLength * 0.5, kick.GetNoteLength(beats, 0, beats[4].noteFractionOffsets), 9);
        // From 4.5 to the next note at 6.25 is 1.75 beats, across the empty beat 5.
        Assert.Equal(clock.beatLength * 1.75, kick.GetNoteLength(beats, 1, beats[4].noteFractionOffsets), 9);
    }

    /// <summary>
    /// A minimal note source whose fixed offset of 2 assigns the module the outputs from 2 upwards.
    /// </summary>
    private sealed class Injector : Generator, IInjectableSource
    {
        public int GetInjectableSrcOutputOffset(SoundModule module) => 2;

        public PitchMode GeneratorPitchMode => PitchMode.Direct;
    }

    [Fact]
    public void A_clip_select_module_plays_only_its_injected_outputs_relative_to_its_offset()
    {
        using var world = new MusicWorld(keep: false);
        var c0 = MusicWorldClips.Constant(0.1f, 100);
        var c1 = MusicWorldClips.Constant(0.2f, 100);
        var (clock, perc) = SoundModuleTests.Rig<ModulePerc>(world, p => p.clips = [c0, c1]);
        world.Frames(2);
        var injector = new SceneObject("Notes").AddComponent<Injector>();
        var beat = new BeatInstance();
        // Of the outputs 0 to 4, an offset of 2 and an outputCount of 2 select 2 and 3, which play
        // clips 0 and 1.
        for (int output = 0; output < 5; output++) AddNoteToBeatInstance(beat, output * 0.2f, output, 1f, 1f, false, -1f, 0);
        injector.beatInstances = [beat];
        (perc.useInjectedSequence, perc.injectableSrc, perc.outputCount) = (true, injector, 2);
        clock.assessingBeatIndex = 0;
        // The counter runs on from the frames already played, so only its increase is meaningful.
        int before = clock.processedNotes;
        perc.ProcessBeat();
        Assert.Equal(2, clock.processedNotes - before);
        // False sorts before true, so c0 comes first whatever the order of the cache.
        Assert.Equal([c0, c1], perc.player!.audioClipCache.Select(e => e.audioClip).OrderBy(c => c == c1));

        perc.SceneObject.SetActive(false);
        perc.ProcessBeat();
        // The total is still 2, so an inactive object schedules nothing even when ProcessBeat is
        // called directly.
        Assert.Equal(2, clock.processedNotes - before);
    }
}
