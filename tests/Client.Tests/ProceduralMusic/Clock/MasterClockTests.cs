/*
 * Pins down the timing arithmetic of MasterClock: section length, fill beats, the beat timer, note
 * scheduling, step positions and the reseeding of modules. The tests mostly take a clock from
 * NewClock, then call RunClock or set the public beat fields by hand, so that the expected numbers
 * can be worked out exactly. NewClock's single frame leaves 1/60 s on the beat timer, and the beat
 * tests depend on that remainder.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Tests.ProceduralMusic.Clock;

public sealed class MasterClockTests
{
    /// <summary>
    /// The mixer is assigned inside the AddComponent callback and ahead of configure, so a test may
    /// override it. One frame has run when the clock is returned, and callers read values such as
    /// fillbeats straight away.
    /// </summary>
    private static MasterClock NewClock(MusicWorld world, Action<MasterClock>? configure = null)
    {
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c =>
        {
            c.mixer = world.Mixer;
            configure?.Invoke(c);
        });
        world.Frames(1);
        return clock;
    }

    [Fact]
    public void The_default_section_is_64_beats_of_about_31_seconds_with_fills_at_the_ends_of_every_fourth_bar()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        Assert.Equal(64, clock.totalBeatsPerSection);
        Assert.Equal(30.97, clock.totalBeatsPerSection * clock.beatLength, 2);
        Assert.Equal([14, 15, 30, 31, 46, 47, 62, 63], clock.fillbeats);
        Assert.NotNull(clock.FXHub);
    }

    /// <summary>
    /// A section has bars × repeats × 4 beats, and the last two beats of every nth bar are fills.
    /// With every 2, 4 bars and 1 repeat there are 16 beats; bars 2 and 4 end on beats 7 and 15,
    /// giving 6, 7, 14, 15. Every 17 exceeds the 16 bars of 8 × 2, so the list is empty, not null.
    /// </summary>
    [Theory]
    [InlineData(4, 8, 2, new[] { 14, 15, 30, 31, 46, 47, 62, 63 })]
    [InlineData(8, 8, 2, new[] { 30, 31, 62, 63 })]
    [InlineData(2, 4, 1, new[] { 6, 7, 14, 15 })]
    [InlineData(17, 8, 2, new int[0])]
    public void Fill_beats_close_every_nth_bar(int every, int bars, int repeats, int[] expected)
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world, c => (c.fillsEveryNthBar, c.barsPerSection, c.repeatsPerSection) = (every, bars, repeats));
        Assert.Equal(expected, clock.fillbeats);
    }

    [Fact]
    public void A_frame_longer_than_two_beats_raises_one_beat_and_keeps_at_most_one_beat_on_the_timer()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        int beats = 0;
        clock.processBeat += () => beats++;
        // The timer reaches 2.5 beats plus 1/60 s. One beat is raised and taken off; of the 1.5
        // beats left, a whole one is dropped without an event, so a long stall causes no burst of
        // catch-up beats.
        clock.RunClock(clock.beatLength * 2.5);
        Assert.Equal(1, beats);
        Assert.InRange(clock.beatTimer, 0, clock.beatLength);
        Assert.Equal(clock.beatLength * 0.5 + 1.0 / 60, clock.beatTimer, 9);
    }

    [Fact]
    public void Lead_in_beats_prepare_the_section_end_then_the_first_regeneration_restarts_the_count()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        var assessed = new List<int>();
        int regenerations = 0;
        clock.processBeat += () => assessed.Add(clock.assessingBeatIndex);
        clock.Regenerated += () => regenerations++;
        Assert.Equal(-3, clock.sectionCounterRaw);
        // Each call adds exactly one beat length, and the remainder already on the timer makes
        // sure the beat is crossed. The assessed index starts at 63, the last beat of a 64-beat
        // section, and wraps to 0.
        for (int i = 0; i < 3; i++) clock.RunClock(clock.beatLength);
        Assert.Equal([63, 0, 1], assessed);
        Assert.Equal(1, regenerations);
        Assert.Equal(0, clock.sectionCounter);
        Assert.False(clock.sectionCommenced);
    }

    [Fact]
    public void Notes_are_placed_one_beat_and_the_latency_ahead_and_never_in_the_past()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        clock.nextBeatStart = 2.0;
        // The offset is in seconds: 2.0 + 0.25 and 0.1 of latency make 2.35.
        Assert.Equal(2.0 + 0.25 + 0.1, clock.GetScheduledTime(0.25), 6);
        world.Seconds(3);
        // Set after the three seconds have run, so that those frames cannot change it and it lies
        // behind the audio time. GetScheduledTime then writes the current audio time back into
        // nextBeatStart, a side effect that later calls build on.
        clock.nextBeatStart = 1.0;
        double now = world.Mixer.DspTime;
        Assert.Equal(now + 0.1, clock.GetScheduledTime(0), 6);
        Assert.Equal(now, clock.nextBeatStart);
    }

    [Fact]
    public void The_musical_position_of_an_audio_time_counts_steps_from_the_prepared_beat()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        clock.nextBeatStart = 10.0;
        clock.assessingBeatIndex = 5;
        // Beat 5 at four steps a beat begins at step 20, and 2.5 steps past nextBeatStart make
        // 22.5: index 22, remainder 0.5.
        var time = clock.GetDSPMusicTime(10.0 + clock.stepLength * 2.5, null);
        Assert.Equal(22, time.stepIndex);
        Assert.Equal(0.5, time.stepRemainder, 5);
        // One step is about 5806 samples at 48000 Hz, so 22.5 becomes about 23.5. The time object
        // is changed in place, which is why the same variable is read again.
        clock.IncrementDSPMusicTime(time, (int)Math.Round(clock.stepLength * 48000));
        Assert.Equal(23, time.stepIndex);
    }

    [Fact]
    public void Curve_clamping_moves_keys_onto_the_unit_square_and_the_offset_hook_passes_offsets_through()
    {
        var curve = new AnimationCurve(new Keyframe(-1f, 3f), new Keyframe(2f, -2f));
        // The keys are edited in the curve that was passed in: (-1, 3) becomes (0, 1) and (2, -2)
        // becomes (1, 0). A caller that still needs the old keys must copy them first.
        Assert.Same(curve, MasterClock.ClampAnimCurve01(curve));
        Assert.Equal([(0f, 1f), (1f, 0f)], curve.Keys.Select(k => (k.Time, k.Value)));
        Assert.Equal(0.3125f, new MasterClock().ScrambleNoteOffset(0.3125f));
        Assert.Equal(0.5, MasterClock.RepeatDouble(2.5, 1.0), 9);
    }

    /// <summary>
    /// The modules are not handed to the clock; RegenDevices reaches them anyway, so creating them
    /// while the world is alive is enough. The audio source goes on first, so it is present when
    /// ModuleKick is added.
    /// </summary>
    private static List<ModuleKick> Modules(int count)
    {
        var list = new List<ModuleKick>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Module " + i);
            obj.AddComponent<AudioSourceComponent>();
            list.Add(obj.AddComponent<ModuleKick>());
        }
        return list;
    }

    [Fact]
    public void A_full_regeneration_reseeds_every_module_and_a_section_end_keeps_about_three_in_four_seeds()
    {
        using var world = new MusicWorld(keep: false);
        var clock = NewClock(world);
        var modules = Modules(200);
        world.Frames(30);
        var before = modules.Select(m => m.seed).ToArray();
        clock.RegenDevices(true);
        Assert.All(modules, m => Assert.False(m.init));
        Assert.Empty(modules.Where((m, i) => m.seed == before[i]));

        world.Frames(30);
        before = [.. modules.Select(m => m.seed)];
        clock.RegenDevices(false);
        int kept = modules.Where((m, i) => m.seed == before[i]).Count();
        // Three in four of 200 is 150. The margin of 20 is a little over three standard deviations
        // (about 6.1) of such a draw.
        Assert.InRange(kept, 130, 170);
    }
}
