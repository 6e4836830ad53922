/*
 * Switches a percussion module between stored settings and captures its current ones as a new
 * preset. Modify and the capture are mirror images over the same eight settings, so a setting
 * added to one needs adding to the other and to PercPreset. The clips array passes by reference in
 * both directions and is then shared by module and preset.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModulePerc; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierPerc : ModuleModifier
{
    public ModulePerc? targetModule;
    public PercPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        // The whole array is replaced, not merged, so its length changes too;
        // ProcessBeatClipSelect wraps a note's output by that length, and a different count can
        // move notes to other clips.
        if (p.applyClips) m.clips = p.clips;
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applypitchMultiplier) m.pitchMultiplier = p.pitchMultiplier;
        if (p.applyBaseRhythmicDensity) m.baseRhythmicDensity = p.baseRhythmicDensity;
        if (p.applyBaseRhthmicDistortion) m.baseRhythmicDistortion = p.baseRhythmicDistortion;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyLoopBarCount) m.loopBarCount = p.loopBarCount;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // The captured clips array is the module's own, so replacing an element in it later also
        // changes this preset.
        var p = new PercPreset
        {
            applyClips = true,
            applyVelocity = true,
            applypitchMultiplier = true,
            applyBaseRhythmicDensity = true,
            applyBaseRhthmicDistortion = true,
            applyDensityTrimInnerLoop = true,
            applyLoopBarCount = true,
            applyBaseVolume = true,
            clips = m.clips,
            velocityInfluence = m.velocityInfluence,
            pitchMultiplier = m.pitchMultiplier,
            baseRhythmicDensity = m.baseRhythmicDensity,
            baseRhythmicDistortion = m.baseRhythmicDistortion,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            loopBarCount = m.loopBarCount,
            baseVolume = m.GetVolume(),
        };
        // An array cannot grow in place, so the result must be assigned back; PresetCount then
        // reflects it.
        presets = Append(presets, p);
    }
}
