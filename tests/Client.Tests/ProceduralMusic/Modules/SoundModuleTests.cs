/*
 * Checks what modules share whatever their instrument: clamping of settings, chance tests,
 * seeding, and the wiring of renderer and audio source. Rig is also the common setup for the other
 * module tests; it creates the clock, then an object with an audio source, and adds the module
 * last. The clamping tests call SanitiseInputCore directly, while the wiring test lets a frame run
 * and then inspects the module.
 */
using System.Numerics;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Tests.ProceduralMusic.Modules;

public sealed class SoundModuleTests
{
    /// <summary>
    /// The audio source is added before the module, so it is already on the object, routed to the
    /// music output, when the module arrives. configure runs inside AddComponent.
    /// </summary>
    internal static (MasterClock Clock, T Module) Rig<T>(MusicWorld world, Action<T>? configure = null) where T : SoundModule, new()
    {
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        var module = obj.AddComponent<T>(m => configure?.Invoke(m));
        return (clock, module);
    }

    /// <summary>
    /// Values mostly stop at the nearer limit, such as 20 bars at 16. velocityCurve is different: 5
    /// falls back to 0, not to the highest value allowed.
    /// </summary>
    public static TheoryData<string, float, float> ClampCases => new()
    {
        { "loopBarCount", 20f, 16f },
        { "loopBarCount", 0f, 0.1f },
        { "pitchOffsetSemitones", -13f, -12f },
        { "pitchMultiplier", 9f, 8f },
        { "swingMultiplier", 1.5f, 1f },
        { "filterFreq", 0f, 0.05f },
        { "filterRes", 10f, 8f },
        { "filterCurveRepeats", 0f, 1f },
        { "velocityCurve", 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Sanitising_clamps_the_settings(string field, float value, float expected)
    {
        using var world = new MusicWorld(keep: false);
        var (_, module) = Rig<ModuleKick>(world);
        var info = typeof(SoundModule).GetField(field)!;
        // Reflection will not store a boxed float in an int field, so the value is converted to
        // match the field's type first.
        info.SetValue(module, info.FieldType == typeof(int) ? (object)(int)value : value);
        module.SanitiseInputCore();
        Assert.Equal(expected, System.Convert.ToSingle(info.GetValue(module)));
    }

    [Fact]
    public void Sanitising_bounds_the_humanising_and_makes_every_curve_constant_one()
    {
        using var world = new MusicWorld(keep: false);
        var (_, module) = Rig<ModuleKick>(world, m =>
        {
            m.humaniseOffsetMilliseconds = new Vector2(-80f, 90f);
            // Both coordinates of a key are held between 0 and 1: (0, 2) becomes (0, 1) and (1.5,
            // -1) becomes (1, 0).
            m.clipVariationChanceCurve = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1.5f, -1f));
        });
        module.SanitiseInputCore();
        Assert.Equal(new Vector2(-50f, 50f), module.humaniseOffsetMilliseconds);
        // The test does not set this curve, so the constant 1 is what sanitising guarantees by
        // itself.
        Assert.Equal(1f, module.densityTrimInnerLoop!.Evaluate(0.3f));
        Assert.Equal([(0f, 1f), (1f, 0f)], module.clipVariationChanceCurve!.Keys.Select(k => (k.Time, k.Value)));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(100f, true)]
    [InlineData(150f, true)]
    public void The_percentage_test_never_holds_at_zero_and_always_at_a_hundred(float percent, bool expected)
    {
        var random = new MusicRandom(42);
        // The limits must hold for any draw, so 500 draws are checked, and percentages beyond 0
        // and 100 behave like the limits themselves.
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Equal(expected, SoundModule.D100(random, percent)));
    }

    [Fact]
    public void A_module_that_keeps_its_seed_generates_the_same_section_and_seed_zero_means_the_stored_seed()
    {
        using var world = new MusicWorld(keep: false);
        // A wide density range and middling chances leave much to the generator, so that different
        // seeds can show in the pattern.
        var (clock, hats) = Rig<ModuleHats>(world, m => (m.baseRhythmicDensity, m.baseRhythmicDistortion, m.offsAreOpenChance) = (new Vector2(1, 4), 60f, 50f));
        world.Frames(2);
        // Beats are joined with a bar, so an empty beat still holds its place and a shifted
        // pattern compares as different.
        string Pattern() => string.Join("|", hats.beatInstances!.Select(b => string.Join(",", b.noteFractionOffsets.Zip(b.noteOutputs))));
        hats.seed = 1234;
        hats.InitSeed(0);
        hats.GenerateInit();
        string first = Pattern();
        // Disturbing the clock's generator shows that a module with a kept seed does not draw its
        // section from there.
        clock.Random.InitState(99);
        hats.InitSeed(-1);
        hats.GenerateInit();
        Assert.Equal(first, Pattern());
        // A neighbouring seed must change the pattern; otherwise the equality above could hold for
        // a generator that ignores its seed.
        hats.seed = 1235;
        hats.InitSeed(-1);
        hats.GenerateInit();
        Assert.NotEqual(first, Pattern());
    }

    [Fact]
    public void A_module_gets_its_renderer_on_its_own_object_and_one_audio_source()
    {
        using var world = new MusicWorld(keep: false);
        var (_, kick) = Rig<ModuleKick>(world);
        // A second source is added on purpose; after one frame a single one must remain on the
        // object.
        kick.SceneObject.AddComponent<AudioSourceComponent>();
        world.Frames(1);
        Assert.Same(kick, kick.player!.soundModule);
        Assert.Same(kick.SceneObject, kick.player.SceneObject);
        Assert.Single(kick.SceneObject.GetComponents<AudioSourceComponent>());
        // The renderer only gets to produce sound if it is registered with the source the module
        // actually kept.
        Assert.Contains(kick.player, kick.audioSource!.Source.Callbacks);
    }
}
