/*
 * Copies settings between a Module3x3 and a list of presets, in both directions. The base class
 * chooses an index and calls Modify(int), which writes the flagged fields of that preset into the
 * module. CreateNewPresetFromCurrentSettingsPerDevice goes the other way and appends the module's
 * present settings as a new preset. A setting added to the preset has to be added to both methods,
 * or it is lost in one direction.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>The presets of a Module3x3; the composition picks one at each regeneration.</summary>
public sealed class ModuleModifier3x3 : ModuleModifier
{
    public Module3x3? targetModule;
    public _3x3Preset[] presets = [];

    /// <summary>
    /// While this is null the base class reports the modifier as unusable and ApplyModifier returns
    /// −1.
    /// </summary>
    public override SoundModule? Target => targetModule;

    public override int PresetCount => presets.Length;

    public override void Modify(int index)
    {
        // An index outside the presets leaves the module untouched; the check matters because
        // GetNewIndex returns specifyPreset without comparing it to the preset count.
        if (targetModule is not { } m || index < 0 || index >= presets.Length) return;
        var p = presets[index];
        if (p.applyClipsBass) m.clipsBass = p.clipsBass;
        if (p.applyClipsOctave) m.clipsOctave = p.clipsOctave;
        if (p.applyDensity) m.density = p.density;
        if (p.applyAccents) m.accents = p.accents;
        if (p.applyOctaves) m.octaves = p.octaves;
        if (p.applyTies) m.ties = p.ties;
        if (p.applyArpeggiation) m.arpeggiation = p.arpeggiation;
        if (p.applyBaseVolume) m.baseVolume = p.baseVolume;
        if (p.applyRhythmMode) m.rhythmMode = p.rhythmMode;
        if (p.applyLoopBarCount) m.loopBarCount = p.loopBarCount;
        if (p.applyPitchLogic) m.pitchLogic = p.pitchLogic;
        if (p.applyDensityTrimInnerLoop) m.densityTrimInnerLoop = p.densityTrimInnerLoop;
        if (p.applyUseAmpEnvelope) m.useAmpEnvelope = p.useAmpEnvelope;
    }

    public override void CreateNewPresetFromCurrentSettingsPerDevice()
    {
        if (targetModule is not { } m) return;
        // Every flag is set, so applying this preset later overwrites all thirteen settings,
        // whatever other presets changed in between.
        var p = new _3x3Preset
        {
            applyClipsBass = true,
            applyClipsOctave = true,
            applyDensity = true,
            applyAccents = true,
            applyOctaves = true,
            applyTies = true,
            applyArpeggiation = true,
            applyBaseVolume = true,
            applyRhythmMode = true,
            applyLoopBarCount = true,
            applyPitchLogic = true,
            applyDensityTrimInnerLoop = true,
            applyUseAmpEnvelope = true,
            clipsBass = m.clipsBass,
            clipsOctave = m.clipsOctave,
            density = m.density,
            accents = m.accents,
            octaves = m.octaves,
            ties = m.ties,
            arpeggiation = m.arpeggiation,
            baseVolume = m.GetVolume(),
            rhythmMode = m.rhythmMode,
            loopBarCount = m.loopBarCount,
            pitchLogic = m.pitchLogic,
            densityTrimInnerLoop = m.densityTrimInnerLoop,
            useAmpEnvelope = m.useAmpEnvelope,
        };
        // Append builds a new array, so code still holding the old one does not see the addition.
        presets = Append(presets, p);
    }
}
