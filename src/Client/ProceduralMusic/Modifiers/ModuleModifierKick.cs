/*
 * Stores variants of a kick's settings and applies them to targetModule by index. A preset may be
 * partial: Modify touches just the fields whose flags are set, so the module's state can be a
 * blend of several presets applied in turn. Capturing the current settings gives a full preset
 * instead, which does not depend on what was applied before it.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleKick; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierKick : ModuleModifier
{
    public ModuleKick? targetModule;
    public KickPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        // Unflagged fields are not reset. If preset 0 sets fillIntensity and preset 1 lacks that
        // flag, applying 0 and then 1 keeps the fill intensity of preset 0.
        var p = presets[index];
        if (p.applyClip) m.audioClip = p.audioClip;
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applyBaseRhythmicDensity) m.baseRhythmicDensity = p.baseRhythmicDensity;
        if (p.applyBaseRhthmicDistortion) m.baseRhythmicDistortion = p.baseRhythmicDistortion;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyFillIntensity) m.fillIntensity = p.fillIntensity;
        if (p.applyLoopBarCount) m.loopBarCount = p.loopBarCount;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
        if (p.applyRythmLogic) m.rythmLogic = p.rythmLogic;
        // The mode and the variation clips have separate flags but work as a pair:
        // IntegrateClipVariations changes nothing when the mode is None or the array is empty, so
        // a preset that sets one relies on the module's current value of the other.
        if (p.applyClipvariationMode) m.clipVariationMode = p.clipVariationMode;
        if (p.applyAudioClipVariations) m.audioClipVariations = p.audioClipVariations;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // The volume comes from GetVolume(), while Modify writes the baseVolume field, so whatever
        // GetVolume() returns becomes the base volume on reapplying.
        var p = new KickPreset
        {
            applyClip = true,
            applyVelocity = true,
            applyBaseRhythmicDensity = true,
            applyBaseRhthmicDistortion = true,
            applyDensityTrimInnerLoop = true,
            applyFillIntensity = true,
            applyLoopBarCount = true,
            applyBaseVolume = true,
            applyRythmLogic = true,
            applyClipvariationMode = true,
            applyAudioClipVariations = true,
            audioClip = m.audioClip,
            velocityInfluence = m.velocityInfluence,
            baseRhythmicDensity = m.baseRhythmicDensity,
            baseRhythmicDistortion = m.baseRhythmicDistortion,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            fillIntensity = m.fillIntensity,
            loopBarCount = m.loopBarCount,
            baseVolume = m.GetVolume(),
            rythmLogic = m.rythmLogic,
            clipVariationMode = m.clipVariationMode,
            audioClipVariations = m.audioClipVariations,
        };
        presets = Append(presets, p);
    }
}
