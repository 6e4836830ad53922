/*
 * Applies stored snare settings to targetModule and captures the module's settings as a new
 * preset. Flags decide what Modify overwrites, which lets a preset force halfTime to false as well
 * as to true, or leave it alone. The repeat stack is an array and is handed over by reference,
 * both when applying and when capturing.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleSnare; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierSnare : ModuleModifier
{
    public ModuleSnare? targetModule;
    public SnarePreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        if (p.applyClip) m.audioClip = p.audioClip;
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyHalfTime) m.halfTime = p.halfTime;
        // Module and preset share this array from here on. ValidateRepeatStack clamps entries in
        // place, so running it on the module's stack rewrites the preset's entries too: a 40 would
        // become 32 in both.
        if (p.applySnareRepeatStack) m.snareRepeatStack = p.snareRepeatStack;
        if (p.applyLoopBarCount) m.loopBarCount = p.loopBarCount;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // Flags start false in SnarePreset, so a setting captured without its flag would be stored
        // but skipped by Modify.
        var p = new SnarePreset
        {
            applyClip = true,
            applyVelocity = true,
            applyDensityTrimInnerLoop = true,
            applyHalfTime = true,
            applySnareRepeatStack = true,
            applyLoopBarCount = true,
            applyBaseVolume = true,
            audioClip = m.audioClip,
            velocityInfluence = m.velocityInfluence,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            halfTime = m.halfTime,
            snareRepeatStack = m.snareRepeatStack,
            loopBarCount = m.loopBarCount,
            baseVolume = m.GetVolume(),
        };
        presets = Append(presets, p);
    }
}
