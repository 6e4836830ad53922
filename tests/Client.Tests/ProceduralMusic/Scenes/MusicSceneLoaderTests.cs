/*
 * Loads music scenes from JSON through MusicSceneLoader and checks which component types end up in
 * the scene, how one loaded component behaves while the clock runs, and how faulty input is
 * refused. A MusicWorld made inside each test supplies the scene and mixer that the loader fills.
 * The first two tests drive that world forward, by seconds or by single frames, and read component
 * fields or the rendered output. The last one ends at the loader's exception, so no time passes in
 * it.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Players;
using Client.ProceduralMusic.Rendering;
using Client.ProceduralMusic.Scenes;
using Client.ProceduralMusic.Synth.Graph;
using Client.ProceduralMusic.Synth.Primitives;
using Client.ProceduralMusic.Synth.Voices;
using Runtime.Core;

namespace Client.Tests.ProceduralMusic.Scenes;

public sealed class MusicSceneLoaderTests
{
    /// <summary>
    /// The generative scene and the voices scene go into the same world, so a type counts as placed
    /// when either of them holds it.
    /// </summary>
    [Fact]
    public void The_music_lab_scenes_place_every_engine_component_but_the_unused_ring_modulator()
    {
        using var world = new MusicWorld();
        world.LoadGenerative(19);
        MusicSceneLoader.LoadResource("music/scenes/voices.json", world.Scene, world.Mixer);
        world.Seconds(20);
        // Inactive children are included, so parts that are switched off still count. GetType
        // gives the exact class, so a subclass does not stand in for its base.
        var placed = world.Scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.GetType()).ToHashSet();
        Type[] engine =
        [
            typeof(MasterClock), typeof(FXHub), typeof(HarmonicHub), typeof(AudioDirectPlay),
            typeof(ModuleKick), typeof(ModuleSnare), typeof(ModuleHats), typeof(ModulePerc), typeof(ModuleRandomBeatDrop), typeof(ModuleGhosts),
            typeof(SynthOutputModule1OscSubtractiveAcid), typeof(SynthOutputModule2OscSubtractive), typeof(SynthOutputModulePercussion), typeof(SynthOutputModuleSampledOsc),
            typeof(SynthModuleADSR), typeof(SynthModuleADSRAcid), typeof(SynthModuleMulti), typeof(SynthModuleOscMono), typeof(SynthModuleOscNoise),
            typeof(SynthModuleOscSample), typeof(SynthModulePercussionEnvelope), typeof(SynthModulePlayerDummy), typeof(SynthModuleVCF),
            typeof(FilterBank), typeof(LfoBank), typeof(Runtime.Audio.AudioLowPassFilter), typeof(Runtime.Audio.AudioHighPassFilter),
            typeof(Client.ProceduralMusic.Tonal.ModuleBass), typeof(Client.ProceduralMusic.Tonal.ModuleChords), typeof(Client.ProceduralMusic.Tonal.ModuleDrone),
            typeof(Client.ProceduralMusic.Acid.Module3x3), typeof(Client.ProceduralMusic.Loops.ModuleLoopPlayer),
            typeof(Client.ProceduralMusic.Sources.PianoRoll), typeof(Client.ProceduralMusic.Sources.MidiToBeatInstance),
            typeof(Client.ProceduralMusic.Arrangement.CompositionHub), typeof(Client.ProceduralMusic.Arrangement.CompositionLayoutSafetyNet),
            typeof(Client.ProceduralMusic.PostProcessing.SequencePostProcessor), typeof(Client.ProceduralMusic.Effects.CrossFader), typeof(Client.ProceduralMusic.Effects.FilterInteraction),
            typeof(Client.ProceduralMusic.Modifiers.ModuleModifier3x3), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierBass), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierChords),
            typeof(Client.ProceduralMusic.Modifiers.ModuleModifierGhosts), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierHats), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierKick),
            typeof(Client.ProceduralMusic.Modifiers.ModuleModifierLoop), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierPerc), typeof(Client.ProceduralMusic.Modifiers.ModuleModifierSnare),
            typeof(Client.ProceduralMusic.Modifiers.AddLoopModifierInstance), typeof(Client.ProceduralMusic.Modifiers.ModuleInheritActiveState), typeof(Client.ProceduralMusic.Modifiers.LoopMasher),
            typeof(Client.ProceduralMusic.Players.LoopChanger),
        ];
        // Comparing the names with an empty list makes a failure print the missing types.
        Assert.Equal([], engine.Where(t => !placed.Contains(t)).Select(t => t.Name));
        // The peak of the run must show real sound, at least 0.2, and stay below full scale.
        Assert.InRange(world.Output.Max(MathF.Abs), 0.2f, 0.99f);
    }

    // The lab's top loop steps through its three loops every four bars: 0 until beat 3 of bar 4, then 1, 2 and 0 again.
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(2, 8, 2)]
    [InlineData(3, 12, 0)]
    public void The_lab_scenes_loop_changer_switches_on_beat_three_of_every_fourth_bar(int nth, int bar, int loop)
    {
        using var world = new MusicWorld(keep: false);
        var built = world.LoadGenerative(10);
        var changer = built.Objects.SelectMany(o => o.Components).OfType<LoopChanger>().Single();
        var clock = built.Clock!;
        // The rows rest on these settings: with a change every 4 bars and 3 loops, switch n falls
        // in bar 4n and selects loop n % 3, so the third returns to 0.
        Assert.Equal((LoopChanger.BarChange.Bars4, 3), (changer.barsBeforeChange, changer.audioLoops.Length));
        var switches = new List<(int Bar, int Beat, int Loop)>();
        // Loop 0 is the starting state and not a switch, so only a later move away from it is
        // recorded.
        int last = 0;
        // The limit of 3600 frames ends the loop if the changer stalls, and the count check below
        // then fails instead of the test hanging.
        for (int frame = 0; switches.Count < nth && frame < 60 * 60; frame++)
        {
            world.Frames(1);
            // Checked on each frame and not only at a switch, so the index and the playing clip
            // must change together.
            Assert.Same(changer.audioLoops[changer.currentLoopIndex], changer.loopPlayer!.audioClip);
            if (changer.currentLoopIndex == last) continue;
            last = changer.currentLoopIndex;
            // The counters start at zero and the tuple counts from one: a raw count of 14 gives
            // bar 14 / 4 + 1 = 4, and a barCounter of 2 gives beat 3.
            switches.Add((clock.sectionCounterRaw / clock.beatsPerBar + 1, clock.barCounter + 1, last));
        }
        Assert.Equal(4, clock.beatsPerBar);
        Assert.Equal(nth, switches.Count);
        Assert.All(switches, s => Assert.Equal((0, 3), (s.Bar % 4, s.Beat)));
        Assert.Equal((bar, 3, loop), switches[^1]);
    }

    /// <summary>
    /// Each row holds one fault and the words that must name it. In the third row only object A
    /// exists, so the reference to B cannot be resolved.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Nope"}]}]}""", "unknown component type 'Nope'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "HarmonicHub", "fields": {"colour": 1}}]}]}""", "has no field 'colour'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "AudioSource"}, {"type": "ModuleGhosts", "fields": {"rhythmSrc": "B"}}]}]}""", "names no object 'B'")]
    [InlineData("""{"things": []}""", "no \"objects\" list")]
    public void A_faulty_scene_file_is_refused_with_what_and_where(string json, string message)
    {
        using var world = new MusicWorld(keep: false);
        var error = Assert.Throws<InvalidDataException>(() => MusicSceneLoader.Load(json, "test.json", world.Scene, world.Mixer));
        Assert.Contains(message, error.Message);
        Assert.Contains("test.json", error.Message);
    }
}
