/*
 * Plain data that ModuleModifierPerc fills and reads; a value takes effect just when its flag is
 * set, so 0, null and an empty array remain usable settings.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Perc module: each set flag copies its value(s) into the module.</summary>
public sealed class PercPreset
{
    public bool applyClips;
    public bool applyVelocity;
    public bool applypitchMultiplier;
    public bool applyBaseRhythmicDensity;
    public bool applyBaseRhthmicDistortion;
    public bool applyDensityTrimInnerLoop;
    public bool applyLoopBarCount;
    public bool applyBaseVolume;
    public AudioClip?[] clips = [];
    /// <summary>
    /// GetVelocity clamps this to 0..1, but at exactly 0 it returns before using the note's own
    /// velocity, so accents flatten too.
    /// </summary>
    public float velocityInfluence;
    public float pitchMultiplier = 1f;
    public System.Numerics.Vector2 baseRhythmicDensity = new(1f, 1f);
    public float baseRhythmicDistortion;
    public AnimationCurve? densityTrimInnerLoop;
    public float loopBarCount = 2f;
    public float baseVolume = 1f;
}
