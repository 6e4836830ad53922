/*
 * Holds kick settings as plain data, where a value counts only if its flag is set; the flags start
 * false, so a new preset asks for no change.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Kick module: each set flag copies its value(s) into the module.</summary>
public sealed class KickPreset
{
    public bool applyClip;
    public bool applyVelocity;
    public bool applyBaseRhythmicDensity;
    public bool applyBaseRhthmicDistortion;
    public bool applyDensityTrimInnerLoop;
    public bool applyFillIntensity;
    public bool applyLoopBarCount;
    public bool applyBaseVolume;
    public bool applyRythmLogic;
    /// <summary>
    /// The variation mode and the variation clips have a flag each here, whereas GhostPreset puts
    /// both, and a chance curve, under a single flag.
    /// </summary>
    public bool applyClipvariationMode;
    public bool applyAudioClipVariations;
    public AudioClip? audioClip;
    public float velocityInfluence;
    public System.Numerics.Vector2 baseRhythmicDensity = new(1f, 1f);
    public float baseRhythmicDistortion;
    public AnimationCurve? densityTrimInnerLoop;
    public float fillIntensity;
    public float loopBarCount = 2f;
    public float baseVolume = 1f;
    public KickRhythmLogic rythmLogic = KickRhythmLogic.DensityDisorder;
    public ClipVariationMode clipVariationMode = ClipVariationMode.None;
    public AudioClip?[] audioClipVariations = [];
}
