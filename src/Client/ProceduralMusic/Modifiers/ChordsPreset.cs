/*
 * Carries chord settings between ModuleModifierChords and its module, each value gated by a flag
 * that starts false, so the defaults below take effect only once their flag is set.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Chords module: each set flag copies its value(s) into the module.</summary>
public sealed class ChordsPreset
{
    public bool applyClip;
    public bool applyPitchMultiplier;
    public bool applyStaggerRepeats;
    public bool applyStaggerSteps;
    public bool applyRhythmMode;
    public bool applyBaseVolume;
    public bool applyVelocityInfluence;
    public bool applyLoopSound;
    public AudioClip? audioClip;
    public float pitchMultiplier = 1f;
    public int staggerRepeats;
    /// <summary>
    /// May be null, and a null is passed on when applyStaggerSteps is set, replacing the steps the
    /// module had.
    /// </summary>
    public int[]? staggerSteps = [6, 4, 2, 8];
    public ChordsRhythmMode rhythmMode = ChordsRhythmMode.MarkChanges;
    public float baseVolume = 0.5f;
    public float velocityInfluence;
    public bool loopSound;
}
