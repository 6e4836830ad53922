/*
 * Moves hat settings both ways between stored presets and one live module. Modify writes the
 * flagged values of a preset into targetModule, and CreateNewPresetFromCurrentSettingsPerDevice
 * reads the module back into a further preset. Both do nothing while targetModule is null. Values
 * are assigned as they stand, with no range check here.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleHats; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierHats : ModuleModifier
{
    public ModuleHats? targetModule;
    public HatPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        // An index outside the array leaves the module as it was: with 3 presets, both -1 and 3
        // return here.
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        // One flag covers both clips, so a preset cannot replace the closed hat and keep the
        // module's open one.
        if (p.applyClips) { m.closedHat = p.closedHat; m.openHat = p.openHat; }
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyOffsAreOpenChance) m.offsAreOpenChance = p.offsAreOpenChance;
        if (p.applyBaseRhthmicDistortion) m.baseRhythmicDistortion = p.baseRhythmicDistortion;
        if (p.applyBaseRhythmicDensity) m.baseRhythmicDensity = p.baseRhythmicDensity;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // With all flags set, applying this preset later overwrites all the settings it covers,
        // whatever ran in between.
        var p = new HatPreset
        {
            applyClips = true,
            applyVelocity = true,
            applyDensityTrimInnerLoop = true,
            applyOffsAreOpenChance = true,
            applyBaseRhthmicDistortion = true,
            applyBaseRhythmicDensity = true,
            applyBaseVolume = true,
            closedHat = m.closedHat,
            openHat = m.openHat,
            velocityInfluence = m.velocityInfluence,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            offsAreOpenChance = m.offsAreOpenChance,
            baseRhythmicDistortion = m.baseRhythmicDistortion,
            baseRhythmicDensity = m.baseRhythmicDensity,
            baseVolume = m.GetVolume(),
        };
        presets = Append(presets, p);
    }
}
