/*
 * Moves chord settings between a ModuleChords and its ChordsPreset list. Modify(int) writes the
 * flagged values of one preset into the module once the base class has settled on an index, and
 * the capture method turns the module's current values into another preset. Presets are addressed
 * by position, so reordering the list changes what specifyPreset and an index sent by another
 * modifier refer to.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleChords; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierChords : ModuleModifier
{
    public ModuleChords? targetModule;
    public ChordsPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    /// <summary>
    /// Read at each choice, so a preset added while running widens the random range at the next
    /// pick.
    /// </summary>
    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        // A follower may hold fewer presets than its leader; InheritModifier rejects such an index
        // with a warning, and this check silently covers direct calls.
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        if (p.applyClip) m.audioClip = p.audioClip;
        if (p.applyPitchMultiplier) m.pitchMultiplier = p.pitchMultiplier;
        if (p.applyStaggerRepeats) m.staggerRepeats = p.staggerRepeats;
        if (p.applyStaggerSteps) m.staggerSteps = p.staggerSteps;
        if (p.applyRhythmMode) m.rhythmMode = p.rhythmMode;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
        if (p.applyVelocityInfluence) m.velocityInfluence = p.velocityInfluence;
        if (p.applyLoopSound) m.loopSound = p.loopSound;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        var p = new ChordsPreset
        {
            applyClip = true,
            applyPitchMultiplier = true,
            applyStaggerRepeats = true,
            applyStaggerSteps = true,
            applyRhythmMode = true,
            applyBaseVolume = true,
            applyVelocityInfluence = true,
            applyLoopSound = true,
            audioClip = m.audioClip,
            pitchMultiplier = m.pitchMultiplier,
            staggerRepeats = m.staggerRepeats,
            staggerSteps = m.staggerSteps,
            rhythmMode = m.rhythmMode,
            baseVolume = m.GetVolume(),
            velocityInfluence = m.velocityInfluence,
            loopSound = m.loopSound,
        };
        presets = Append(presets, p);
    }
}
