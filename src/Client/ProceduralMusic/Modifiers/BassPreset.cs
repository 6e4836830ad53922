/*
 * Holds one set of bass settings as pairs of an apply flag and a value, with no logic of its own.
 * ModuleModifierBass reads it in Modify, where a value without its flag is passed over, and fills
 * a new one when it captures the module's settings. The flags start false, so a preset left at its
 * defaults changes nothing.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Bass module: each set flag copies its value(s) into the module.</summary>
public sealed class BassPreset
{
    public bool applyClip;
    public bool applyVelocity;
    public bool applyBaseRhythmicDensity;
    /// <summary>
    /// Gates baseRhythmicDistortion; flag and field are spelled differently, so a text search for
    /// one does not find the other.
    /// </summary>
    public bool applyBaseRhthmicDistortion;
    public bool applyDensityTrimInnerLoop;
    public bool applyArpeggiation;
    public bool applyPitchMultiplier;
    public bool applyDeletionsFromRhythmSource;
    public bool applyAdditionalInbetweensFromRhythmSource;
    public bool applyRhythmLogic;
    public bool applyBeatsUntilStart;
    public bool applySnareRepeatStack;
    public bool applyRepeatStackPowerFunction;
    public bool applyPitchLogic;
    public bool applyLoopBarCount;
    public bool applyBaseVolume;
    public bool applyLoopSound;
    public bool applyUseAmpEnvelope;
    /// <summary>
    /// Null is copied like any other value when applyClip is set, leaving the module without a
    /// clip.
    /// </summary>
    public AudioClip? audioClip;
    public float velocityInfluence;
    public System.Numerics.Vector2 baseRhythmicDensity = new(1f, 1f);
    public float baseRhythmicDistortion;
    public AnimationCurve? densityTrimInnerLoop;
    public float arpeggiation;
    public float pitchMultiplier = 1f;
    public float deletionsFromRhythmSource;
    public float additionalInbetweensFromRhythmSource;
    public BassRhythmLogic rhythmLogic = BassRhythmLogic.Percish;
    public float beatsUntilStart = 0.5f;
    public int[] snareRepeatStack = [8, 6, 2, 10, 3, 4, 5];
    public float repeatStackPowerFunction = 3f;
    public BassPitchLogic pitchLogic = BassPitchLogic.ChordRoots;
    public float loopBarCount = 2f;
    public float baseVolume = 1f;
    public bool loopSound;
    public bool useAmpEnvelope;
}
