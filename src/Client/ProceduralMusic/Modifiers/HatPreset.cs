/*
 * Holds hat settings as plain data, where a value counts only if its flag is set; the flags start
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

/// <summary>A preset of the Hats module: each set flag copies its value(s) into the module.</summary>
public sealed class HatPreset
{
    /// <summary>
    /// One flag for both closedHat and openHat, so fill in the pair before setting it.
    /// </summary>
    public bool applyClips;
    public bool applyVelocity;
    public bool applyDensityTrimInnerLoop;
    public bool applyOffsAreOpenChance;
    public bool applyBaseRhthmicDistortion;
    public bool applyBaseRhythmicDensity;
    public bool applyBaseVolume;
    public AudioClip? closedHat;
    public AudioClip? openHat;
    public float velocityInfluence;
    public AnimationCurve? densityTrimInnerLoop;
    public float offsAreOpenChance;
    public float baseRhythmicDistortion;
    public System.Numerics.Vector2 baseRhythmicDensity = new(3f, 7f);
    public float baseVolume = 1f;
}
