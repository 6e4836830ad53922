/*
 * Moves ghost-note settings between a ModuleGhosts and its GhostPreset list. The base class
 * supplies the index, Modify(int) writes that preset's flagged values into the module, and the
 * capture method appends the module's current values as a preset with all flags set. Both methods
 * must list the same settings for a captured preset to restore what it recorded.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleGhosts; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierGhosts : ModuleModifier
{
    public ModuleGhosts? targetModule;
    public GhostPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        // Returning before the first assignment means a bad index or a missing module never leaves
        // the settings half changed.
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        if (p.applyClip) m.audioClip = p.audioClip;
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyRhythmicIntensityBack) m.rhythmicIntensityBack = p.rhythmicIntensityBack;
        if (p.applyRhythmicIntensityForward) m.rhythmicIntensityForward = p.rhythmicIntensityForward;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
        // The three values change as a unit, so the mode is not left working with the clips or
        // chance curve of an earlier preset.
        if (p.applyClipVariations) { m.audioClipVariations = p.audioClipVariations; m.clipVariationMode = p.clipVariationMode; m.clipVariationChanceCurve = p.clipVariationChanceCurve; }
        // A null array under a set flag is written too, so a preset can remove the module's back
        // ghosts; the forward ones below behave alike.
        if (p.applyBackGhosts) m.backGhosts = p.backGhosts;
        if (p.applyForwardGhosts) m.forwardGhosts = p.forwardGhosts;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // The clip and ghost arrays are taken by assignment, not cloned, so later edits to their
        // elements can show in this preset.
        var p = new GhostPreset
        {
            applyClip = true,
            applyVelocity = true,
            applyDensityTrimInnerLoop = true,
            applyRhythmicIntensityBack = true,
            applyRhythmicIntensityForward = true,
            applyBaseVolume = true,
            applyClipVariations = true,
            applyBackGhosts = true,
            applyForwardGhosts = true,
            audioClip = m.audioClip,
            velocityInfluence = m.velocityInfluence,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            rhythmicIntensityBack = m.rhythmicIntensityBack,
            rhythmicIntensityForward = m.rhythmicIntensityForward,
            baseVolume = m.GetVolume(),
            audioClipVariations = m.audioClipVariations,
            clipVariationMode = m.clipVariationMode,
            clipVariationChanceCurve = m.clipVariationChanceCurve,
            backGhosts = m.backGhosts,
            forwardGhosts = m.forwardGhosts,
        };
        presets = Append(presets, p);
    }
}
