/*
 * Covers the effects side of the music: how FXHub maps master curves to filters and sends, its
 * synced delay, overdrive and sidechain ducking, then CrossFader and FilterInteraction. The pure
 * mappings, MasterValues and Filters, are called directly with numbers. The other tests build a
 * world with a clock, set fields on the components, run frames so that the settings take effect,
 * and read the result from the component or from the mixer's parameters.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Effects;
using Client.ProceduralMusic.Modifiers;
using Client.ProceduralMusic.Modules;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Tweens;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.Tests.ProceduralMusic.Effects;

public sealed class EffectsHubTests
{
    [Fact]
    public void Without_master_curves_the_filters_are_open_and_the_sends_off()
    {
        // The arguments are the high-pass, low-pass, delay and reverb curve values, and null
        // stands for no curve. A high-pass at 10 Hz and a low-pass at 22000 Hz let the audible
        // range through, while -80 dB all but silences a send.
        var v = FXHub.MasterValues(null, null, null, null);
        Assert.Equal((10f, 1f, 22000f, 1f, -80f, -80f), v);
    }

    [Theory]
    [InlineData(0.5f, 5507.5f, 1.375f, 2.125f)]
    [InlineData(1f, 22000f, 2.5f, 1f)]
    [InlineData(2f, 22000f, 2.5f, 1f)]
    [InlineData(0f, 10f, 1f, 2.5f)]
    public void A_filter_curve_value_squares_into_both_cutoffs_and_their_resonances(float c, float hz, float hpRes, float lpRes)
    {
        // Both cutoffs are 10 + 21990 × c², with the square limited to 1, so 0.5 gives 5507.5 Hz
        // and 2 ends where 1 does. The high-pass resonance is 1 + 1.5 × c² and the low-pass one
        // 2.5 − 1.5 × c², so each is highest where its filter cuts most.
        var v = FXHub.MasterValues(c, c, null, null);
        Assert.Equal(hz, v.HpFreq, 2);
        Assert.Equal(hz, v.LpFreq, 2);
        Assert.Equal(hpRes, v.HpRes, 4);
        Assert.Equal(lpRes, v.LpRes, 4);
    }

    [Theory]
    [InlineData(0.25f, -41f, -40f)]
    [InlineData(1f, -2f, 0f)]
    [InlineData(0f, -80f, -80f)]
    public void A_send_curve_value_takes_its_square_root_in_decibels(float c, float delay, float reverb)
    {
        // The root of the curve value moves the delay from -80 to -2 dB and the reverb from -80 to
        // 0 dB. For 0.25 the root is 0.5, hence -80 + 78 × 0.5 = -41 and -80 + 80 × 0.5 = -40.
        var v = FXHub.MasterValues(null, null, c, c);
        Assert.Equal(delay, v.Delay, 3);
        Assert.Equal(reverb, v.Reverb, 3);
    }

    [Fact]
    public void A_synced_delay_of_three_steps_at_124_bpm_lasts_about_363_ms_and_the_mixer_gets_it()
    {
        using var world = new MusicWorld(keep: false);
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c => (c.mixer, c.bpm) = (world.Mixer, 124f));
        // FXHub exists as soon as AddComponent returns, so the settings below are in place before
        // the frames that write them to the mixer.
        var hub = clock.FXHub!;
        (hub.mixer, hub.delayBpmSync, hub.delayTimeSteps, hub.delayDecay) = (world.Mixer, true, 3, 0.4f);
        world.Frames(2);
        // A step is a quarter of a beat: 60 / 124 / 4 × 3 = 0.3629 s. The mixer's copy is compared
        // below to the whole millisecond.
        Assert.Equal(362.9f, hub.DelayTimeMs(), 1);
        world.Mixer.GetFloat(MixerParameters.DelayTime, out float ms);
        world.Mixer.GetFloat(MixerParameters.DelayDecay, out float decay);
        world.Mixer.GetFloat(MixerParameters.MasterLPFreq, out float lp);
        Assert.Equal(362.9f, ms, 0);
        Assert.Equal(0.4f, decay, 4);
        Assert.Equal(22000f, lp);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 0.2f)]
    [InlineData(3f, 0.2f)]
    public void The_overdrive_exponent_falls_from_clean_to_strongest(float amount, float pow)
    {
        using var world = new MusicWorld(keep: false);
        var clock = new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        clock.FXHub!.directSoundOverdrive = amount;
        world.Frames(1);
        // The exponent is 1 − 0.8 × amount, with the amount capped at 1: 0.5 gives 0.6, and 3
        // gives the same 0.2 as 1.
        Assert.Equal(pow, clock.FXHub.directSoundOverdrivePow, 5);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    public void Only_notes_louder_than_the_threshold_duck_the_others(float velocity, bool ducks)
    {
        using var world = new MusicWorld(keep: false);
        var (clock, kick) = SoundModuleTests.Rig<ModuleKick>(world);
        var hub = clock.FXHub!;
        // The curve starts at 0.2, so shortly after a hit that ducks, the output must lie well
        // under the 0.8 tested below.
        hub.sidechainCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1f, 1f));
        world.Frames(1);
        hub.SidechainOutput(kick, 0f, velocity);
        hub.sidechainSrcModules = [kick];
        // An empty section stops the kick from adding notes of its own, which could duck the
        // output in the case that expects no duck.
        kick.beatInstances = InitBeatInstances(clock.totalBeatsPerSection);
        // The duck is due when the note sounds, not when it is reported, so the wait covers the
        // scheduling delay plus 50 ms.
        double due = hub.GetNoteDelay(0f);
        world.Seconds(due + 0.05);
        Assert.Equal(ducks, hub.currSidechainOutputValue < 0.8f);
    }

    [Fact]
    public void The_cross_fader_opens_group_a_as_it_closes_group_b_with_the_resonance_peaking_mid_sweep()
    {
        var open = CrossFader.Filters(1f, 3f, 2f, 1.25f);
        var closed = CrossFader.Filters(0f, 3f, 2f, 1.25f);
        // The fader value is raised to the second argument, 3, so the cube root of 0.5 lands in
        // the middle of the sweep, at 11005 Hz. There ARes has gone from 2 to 1, and BRes from 1
        // to 1.25, the last argument.
        var middle = CrossFader.Filters(MathF.Pow(0.5f, 1f / 3f), 3f, 2f, 1.25f);
        Assert.Equal((22000f, 2f, 1f), open);
        Assert.Equal((10f, 2f, 1f), closed);
        Assert.Equal(10f + 21990f * 0.5f, middle.Cutoff, 0);
        Assert.Equal(1f, middle.ARes, 3);
        Assert.Equal(1.25f, middle.BRes, 3);
    }

    [Fact]
    public void The_cross_fader_draws_another_curve_only_from_a_list_that_has_one()
    {
        using var world = new MusicWorld(keep: false);
        new SceneObject("Clock").AddComponent<MasterClock>(c => c.mixer = world.Mixer);
        var fader = new SceneObject("Fader").AddComponent<CrossFader>(f => (f.diffCurveChance, f.curves) = (100f, []));
        world.Frames(1);
        // A chance of 100 calls for another curve, but the empty list has none to give, so the
        // default stays in use.
        fader.SetCurve(-1);
        Assert.Same(fader.defaultCurve, fader.currentCurve);
        var other = new CrossfaderCurve { curve = new AnimationCurve(new Keyframe(0f, 1f)) };
        fader.curves = [other];
        fader.SetCurve(-1);
        Assert.Same(other, fader.currentCurve);
    }

    [Fact]
    public void At_a_section_end_the_cross_fader_swaps_roles_and_gives_the_incoming_group_a_new_preset()
    {
        using var world = new MusicWorld(keep: false);
        var (clock, a) = SoundModuleTests.Rig<ModuleSnare>(world);
        var bObj = new SceneObject("B");
        bObj.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
        var b = bObj.AddComponent<ModuleSnare>();
        // One preset per modifier, with the influence at 100 below, makes the outcome certain: a
        // group that receives a preset shows it by its volume, 0.3 for A and 0.7 for B.
        var aMod = a.SceneObject.AddComponent<ModuleModifierSnare>(m => (m.targetModule, m.presets) = (a, [new SnarePreset { applyBaseVolume = true, baseVolume = 0.3f }]));
        var bMod = bObj.AddComponent<ModuleModifierSnare>(m => (m.targetModule, m.presets) = (b, [new SnarePreset { applyBaseVolume = true, baseVolume = 0.7f }]));
        var fader = new SceneObject("Fader").AddComponent<CrossFader>(f =>
        {
            (f.aModifier, f.bModifier, f.crossFaderModifierInfluence) = (aMod, bMod, 100);
            f.defaultCurve = new CrossfaderCurve { curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)), invertOnComplete = true };
        });
        world.Frames(1);
        Assert.NotNull(fader.aFilter);
        Assert.NotNull(fader.bFilter);
        fader.manualControl = true;
        // Called directly, so no section has to play out. The first call sets invert and gives B
        // its preset; the second clears invert and does the same for A.
        fader.InvertFader();
        Assert.True(fader.invert);
        Assert.Equal(0.7f, b.baseVolume);
        fader.InvertFader();
        Assert.False(fader.invert);
        Assert.Equal(0.3f, a.baseVolume);
    }

    [Fact]
    public void Three_of_four_playing_modules_move_the_filter_interaction_three_quarters_of_the_way()
    {
        using var world = new MusicWorld(keep: false);
        var (_, first) = SoundModuleTests.Rig<ModuleKick>(world);
        var modules = new List<SoundModule?> { first };
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("M" + i);
            o.AddComponent<AudioSourceComponent>(s => s.Output = world.Mixer.Music);
            modules.Add(o.AddComponent<ModuleKick>());
        }
        modules[3]!.active = false;
        var interaction = new SceneObject("Interaction").AddComponent<FilterInteraction>(f =>
            (f.mixer, f.controllingModules, f.targetEffect, f.controllerOffOnValues, f.smoothing) = (world.Mixer, modules, "ReverbBus", (-20f, 0f), 1000f));
        // The smoothing of 1000 lets the parameter settle within three frames. Three active
        // modules of four give 0.75, and -20 + 20 × 0.75 = -5 dB.
        world.Frames(3);
        Assert.Equal(0.75f, interaction.onLerpVal);
        world.Mixer.GetFloat("ReverbBus", out float db);
        Assert.Equal(-5f, db, 1);
        // An empty list counts as nothing playing, so the parameter goes back to the off value of
        // -20 dB.
        interaction.controllingModules = [];
        world.Frames(3);
        world.Mixer.GetFloat("ReverbBus", out db);
        Assert.Equal(-20f, db, 1);
    }
}
