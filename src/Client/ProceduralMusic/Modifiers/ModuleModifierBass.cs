/*
 * Moves bass settings between a ModuleBass and its BassPreset list. An index arrives at
 * Modify(int) from the base class by one of three ways: its own choice in ApplyModifier, a leading
 * modifier through InheritModifier, or the SendPresetToDevice command. Fields whose flag is unset
 * keep what the module already had, so the result can mix several presets applied in turn. The
 * capture method does the reverse and adds a fully flagged preset at the end of the list.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a ModuleBass; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifierBass : ModuleModifier
{
    public ModuleBass? targetModule;
    public BassPreset[] presets = [];

    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    /// <summary>
    /// Overloads the base class's Modify(bool), which chooses the index and informs followers; this
    /// one only writes to the module, so calling it directly leaves currPreset and the followers as
    /// they were.
    /// </summary>
    public override void Modify(int index)
    {
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        if (p.applyClip) m.audioClip = p.audioClip;
        if (p.applyVelocity) m.velocityInfluence = p.velocityInfluence;
        if (p.applyBaseRhythmicDensity) m.baseRhythmicDensity = p.baseRhythmicDensity;
        if (p.applyBaseRhthmicDistortion) m.baseRhythmicDistortion = p.baseRhythmicDistortion;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyArpeggiation) m.arpeggiation = p.arpeggiation;
        if (p.applyPitchMultiplier) m.pitchMultiplier = p.pitchMultiplier;
        if (p.applyDeletionsFromRhythmSource) m.deletionsFromRhythmSource = p.deletionsFromRhythmSource;
        if (p.applyAdditionalInbetweensFromRhythmSource) m.additionalInbetweensFromRhythmSource = p.additionalInbetweensFromRhythmSource;
        if (p.applyRhythmLogic) m.rhythmLogic = p.rhythmLogic;
        if (p.applyBeatsUntilStart) m.beatsUntilStart = p.beatsUntilStart;
        // The array itself is assigned, without a clone, here and in the capture below, so
        // changing its elements in place can affect a preset as well as the module.
        if (p.applySnareRepeatStack) m.snareRepeatStack = p.snareRepeatStack;
        if (p.applyRepeatStackPowerFunction) m.repeatStackPowerFunction = p.repeatStackPowerFunction;
        if (p.applyPitchLogic) m.pitchLogic = p.pitchLogic;
        if (p.applyLoopBarCount) m.loopBarCount = p.loopBarCount;
        // Writes the base volume, while the capture reads GetVolume(): if that returns 0.6 when
        // the module's baseVolume is 1, the new preset stores 0.6 and applying it sets baseVolume
        // to 0.6.
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
        if (p.applyLoopSound) m.loopSound = p.loopSound;
        if (p.applyUseAmpEnvelope) m.useAmpEnvelope = p.useAmpEnvelope;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        // Without a module there is nothing to capture, and the list stays as it is.
        if (targetModule is not { } m) return;
        var p = new BassPreset
        {
            applyClip = true,
            applyVelocity = true,
            applyBaseRhythmicDensity = true,
            applyBaseRhthmicDistortion = true,
            applyDensityTrimInnerLoop = true,
            applyArpeggiation = true,
            applyPitchMultiplier = true,
            applyDeletionsFromRhythmSource = true,
            applyAdditionalInbetweensFromRhythmSource = true,
            applyRhythmLogic = true,
            applyBeatsUntilStart = true,
            applySnareRepeatStack = true,
            applyRepeatStackPowerFunction = true,
            applyPitchLogic = true,
            applyLoopBarCount = true,
            applyBaseVolume = true,
            applyLoopSound = true,
            applyUseAmpEnvelope = true,
            audioClip = m.audioClip,
            velocityInfluence = m.velocityInfluence,
            baseRhythmicDensity = m.baseRhythmicDensity,
            baseRhythmicDistortion = m.baseRhythmicDistortion,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            arpeggiation = m.arpeggiation,
            pitchMultiplier = m.pitchMultiplier,
            deletionsFromRhythmSource = m.deletionsFromRhythmSource,
            additionalInbetweensFromRhythmSource = m.additionalInbetweensFromRhythmSource,
            rhythmLogic = m.rhythmLogic,
            beatsUntilStart = m.beatsUntilStart,
            snareRepeatStack = m.snareRepeatStack,
            repeatStackPowerFunction = m.repeatStackPowerFunction,
            pitchLogic = m.pitchLogic,
            loopBarCount = m.loopBarCount,
            baseVolume = m.GetVolume(),
            loopSound = m.loopSound,
            useAmpEnvelope = m.useAmpEnvelope,
        };
        // The new preset takes the old length as its index, so with three presets it becomes
        // number 3. A shuffled pool that is already partly used does not contain that index; it
        // can come up only after the pool runs out and is drawn again.
        presets = Append(presets, p);
    }
}
