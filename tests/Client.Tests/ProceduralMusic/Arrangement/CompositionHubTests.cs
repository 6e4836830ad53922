/*
 * Checks how CompositionHub picks layouts and switches or fades sound modules over a section, and
 * how CompositionLayoutSafetyNet forces a layout. Build assembles a clock, a hub and a list of
 * modules, and each test describes its layouts in terms of that list. Time does not run by itself:
 * tests write the clock's fields, then call ProcessBeat or Step by hand. Start chances of 0 or 100
 * take the randomness out, and where a random pick remains the assertion accepts any module of the
 * right group.
 */
using Client.ProceduralMusic.Arrangement;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Arrangement;

public sealed class CompositionHubTests
{
    /// <summary>
    /// The rows fit floor(u^bias * count). With bias 24 and four candidates, index 0 holds until
    /// u^24 reaches 1/4, near u = 0.9439, which is why 0.9438 and 0.9440 fall on different sides.
    /// 0.99^24 is about 0.786, and times 4 that gives index 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 24f, 4, 0)]
    [InlineData(0.9438f, 24f, 4, 0)]
    [InlineData(0.9440f, 24f, 4, 1)]
    [InlineData(0.99f, 24f, 4, 3)]
    [InlineData(0.5f, 8f, 1, 0)]
    public void The_time_signature_draw_favours_the_first_candidate_by_its_bias(float u, float bias, int count, int index) =>
        Assert.Equal(index, CompositionHub.BiasedIndex(u, bias, count));

    private sealed class Rig
    {
        public required MasterClock Clock;
        public required CompositionHub Hub;
        public required List<SoundModule> Modules;
    }

    /// <summary>
    /// The clock and first module come from the shared module rig; further modules get an object of
    /// their own, with the audio source added before the module. The configure callback runs after
    /// soundModules is filled and receives the same list, so layouts refer to modules the hub
    /// knows.
    /// </summary>
    private static Rig Build(MusicWorld world, int modules, Action<CompositionHub, List<SoundModule>> configure)
    {
        var (clock, first) = SoundModuleTests.Rig<ModuleKick>(world);
        var list = new List<SoundModule> { first };
        for (int i = 1; i < modules; i++)
        {
            var obj = new SceneObject("Module " + i);
            obj.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
            list.Add(obj.AddComponent<ModuleKick>());
        }
        var hub = new SceneObject("Arranger").AddComponent<CompositionHub>(h =>
        {
            h.soundModules = [.. list];
            configure(h, list);
        });
        return new Rig { Clock = clock, Hub = hub, Modules = list };
    }

    [Fact]
    public void A_single_no_repeat_layout_without_followers_comes_back_as_layout_zero_and_counts_as_a_repeat()
    {
        using var world = new MusicWorld(keep: false);
        // With one layout noRepeat has nothing else to choose. The repeats-only module must play
        // from the first pass on, so that pass already counts as a repeat; its chance of 100 makes
        // this certain. The third module belongs to no layout and stays silent.
        var rig = Build(world, 3, (h, m) => h.compositionLayouts =
            [new CompositionLayout { noRepeat = true, primaryModules = [m[0]], repeatsOnlyModules = [m[1]], repeatsStartActiveChance = 100 }]);
        for (int i = 0; i < 4; i++)
        {
            rig.Hub.GenerateComposition();
            Assert.Equal(0, rig.Hub.currLayoutIndex);
            Assert.True(rig.Modules[0].active);
            Assert.True(rig.Modules[1].active, "the repeats-only module joins a repeated layout");
            Assert.False(rig.Modules[2].active);
        }
    }

    [Fact]
    public void Full_harmonic_stability_and_single_candidates_never_ask_for_a_new_harmony_after_the_first()
    {
        using var world = new MusicWorld(keep: false);
        // One candidate for each part of the time signature means a draw cannot change it, which
        // leaves harmonic stability as the deciding setting. The check includes the first
        // generation.
        var rig = Build(world, 1, (h, _) => (h.harmonicStability, h.masterStepDivisions, h.masterBeatsPerBar) = (100f, [4], [4]));
        for (int i = 0; i < 10; i++)
        {
            rig.Hub.GenerateComposition();
            Assert.False(rig.Hub.requestHarmonicChange);
        }
    }

    [Fact]
    public void Candidates_outside_one_to_eight_become_four()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 1, (h, _) => (h.masterStepDivisions, h.masterBeatsPerBar) = ([0, 9, 3], [12, 5]));
        // Replaces bad entries in place and keeps the order: 0 and 9 become 4 while 3 stays, and
        // 12 becomes 4 while 5 stays.
        rig.Hub.Validate();
        Assert.Equal([4, 4, 3], rig.Hub.masterStepDivisions);
        Assert.Equal([4, 5], rig.Hub.masterBeatsPerBar);
    }

    /// <summary>
    /// Stands in for the running clock: the beat index has to be set first, because ProcessBeat
    /// reads it from the clock.
    /// </summary>
    private static void Beat(Rig rig, int index)
    {
        rig.Clock.assessingBeatIndex = index;
        rig.Hub.ProcessBeat();
    }

    [Fact]
    public void A_build_up_over_sixty_four_beats_adds_secondaries_at_sixteen_and_forty_eight_and_a_primary_at_thirty_two()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 4, (h, m) => h.compositionLayouts =
            [new CompositionLayout { primaryModules = [m[0], m[1]], secondaryModules = [m[2], m[3]], sectionModulators = [SectionModulator.BuildUp], stripDownFactor = 100 }]);
        rig.Clock.totalBeatsPerSection = 64;
        rig.Hub.TriggerLayout(0, false);
        Assert.All(rig.Modules, m => Assert.False(m.active));
        var joined = new List<(int Beat, int Module)>();
        for (int b = 0; b < 64; b++)
        {
            // The active flags are copied before each beat so that a module's entry is tied to the
            // very beat that caused it.
            var before = rig.Modules.Select(m => m.active).ToArray();
            Beat(rig, b);
            for (int i = 0; i < 4; i++)
                if (!before[i] && rig.Modules[i].active) joined.Add((b, i));
        }
        // The joins come at each quarter of the 64 beats, so three of the four modules have
        // entered by the end of the section.
        Assert.Equal([16, 32, 48], joined.Select(j => j.Beat));
        Assert.InRange(joined[0].Module, 2, 3);
        Assert.InRange(joined[1].Module, 0, 1);
        Assert.InRange(joined[2].Module, 2, 3);
    }

    [Fact]
    public void A_second_half_strip_down_without_strip_chance_removes_only_the_repeats_only_modules()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 3, (h, m) => h.compositionLayouts =
        [
            new CompositionLayout
            {
                primaryModules = [m[0]], secondaryModules = [m[1]], repeatsOnlyModules = [m[2]], secondaryStartActiveChance = 100, repeatsStartActiveChance = 100,
                sectionModulators = [SectionModulator.SecondHalfStripDown], stripDownFactor = 0,
            },
        ]);
        rig.Clock.totalBeatsPerSection = 64;
        // Passing true marks the layout as a repeat, which lets the repeats-only module start.
        // Beat 32 is the middle of the section, and a factor of 0 spares the primary and the
        // secondary.
        rig.Hub.TriggerLayout(0, true);
        Beat(rig, 32);
        Assert.Equal([true, true, false], rig.Modules.Select(m => m.active));
    }

    [Fact]
    public void Fading_in_with_every_secondary_already_playing_fades_no_module()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 3, (h, m) => h.compositionLayouts =
            [new CompositionLayout { primaryModules = [m[0]], secondaryModules = [m[1], m[2]], secondaryStartActiveChance = 100, sectionModulators = [SectionModulator.FadeInSecondary] }]);
        rig.Hub.TriggerLayout(0, false);
        // -1 means that no module is fading, since no silent secondary was left to pick.
        Assert.Equal(-1, rig.Hub.fadeIndex);
    }

    [Fact]
    public void A_faded_in_secondary_follows_the_square_root_of_the_section_and_keeps_its_volume_after_it()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 2, (h, m) => h.compositionLayouts =
            [new CompositionLayout { primaryModules = [m[0]], secondaryModules = [m[1]], secondaryStartActiveChance = 0, sectionModulators = [SectionModulator.FadeInSecondary] }]);
        rig.Hub.TriggerLayout(0, false);
        // The index counts within the layout's secondary modules, so 0 here is the second module
        // of the rig.
        Assert.Equal(0, rig.Hub.fadeIndex);
        Assert.True(rig.Modules[1].active);
        rig.Clock.normalisedPointInSection = 0.25f;
        Beat(rig, 16);
        // The volume is the square root of the position in the section: 0.25 gives 0.5.
        Assert.Equal(0.5f, rig.Modules[1].compositionMixVol, 5);
        rig.Clock.normalisedPointInSection = 0.99f;
        Beat(rig, 63);
        // Without a fade in the next section, the module must keep the last volume it reached,
        // about 0.995, rather than jump to another.
        rig.Hub.compositionLayouts[0].sectionModulators = [SectionModulator.NoChange];
        rig.Hub.TriggerLayout(0, true);
        Assert.Equal(MathF.Sqrt(0.99f), rig.Modules[1].compositionMixVol, 5);
    }

    [Fact]
    public void A_forced_next_layout_beyond_the_table_is_ignored_and_reset()
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 1, (h, m) => (h.compositionLayouts, h.forceNextLayoutIndex) = ([new CompositionLayout(), new CompositionLayout()], 7));
        rig.Hub.currLayoutIndex = 1;
        // The forced index 7 does not exist in a table of two, so the requested layout 1 is used
        // and the force is cleared to -1.
        rig.Hub.TriggerLayout(1, false);
        Assert.Equal(1, rig.Hub.currLayoutIndex);
        Assert.Equal(-1, rig.Hub.forceNextLayoutIndex);
    }

    /// <summary>
    /// The timer starts at 90 s and runs only while another layout plays: 30 s away from the target
    /// leave 60, whereas the rows already on their target keep the full 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 30f, 60f)]
    [InlineData(0, 0, 200f, 90f)]
    [InlineData(1, 1, 100f, 90f)]
    public void The_safety_net_counts_down_away_from_its_layout_and_then_forces_it(int target, int current, float seconds, float remaining)
    {
        using var world = new MusicWorld(keep: false);
        var rig = Build(world, 1, (h, _) => h.compositionLayouts = [new CompositionLayout(), new CompositionLayout()]);
        rig.Hub.currLayoutIndex = current;
        var net = rig.Hub.SceneObject.AddComponent<CompositionLayoutSafetyNet>(n => (n.compositionHub, n.targetIndex) = (rig.Hub, target));
        net.SetTimer();
        // Steps of 0.5 are exact in floating point, so the sum does not drift.
        for (float t = 0; t < seconds; t += 0.5f) net.Step(0.5f);
        Assert.Equal(remaining, net.remainingSecondsUntilForceLayout, 3);
        Assert.Equal(-1, rig.Hub.forceNextLayoutIndex);
        if (target == current) return;
        // Another 100 s exceed the 60 still remaining, so the net must have forced its layout by
        // then.
        for (int i = 0; i < 200; i++) net.Step(0.5f);
        Assert.Equal(target, rig.Hub.forceNextLayoutIndex);
    }
}
