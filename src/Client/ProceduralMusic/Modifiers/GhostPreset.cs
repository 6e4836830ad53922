/*
 * Carries ghost-note settings between ModuleModifierGhosts and its module; each flag starts false
 * and gates one value, except applyClipVariations, which gates three.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Ghosts module: each set flag copies its value(s) into the module.</summary>
public sealed class GhostPreset
{
    public bool applyClip;
    public bool applyVelocity;
    public bool applyDensityTrimInnerLoop;
    public bool applyRhythmicIntensityBack;
    public bool applyRhythmicIntensityForward;
    public bool applyBaseVolume;
    /// <summary>
    /// Covers audioClipVariations, clipVariationMode and clipVariationChanceCurve together, so
    /// setting it for a new mode also replaces the module's clips and curve.
    /// </summary>
    public bool applyClipVariations;
    public bool applyBackGhosts;
    public bool applyForwardGhosts;
    public AudioClip? audioClip;
    public float velocityInfluence;
    public AnimationCurve? densityTrimInnerLoop;
    public float rhythmicIntensityBack = 10f;
    public float rhythmicIntensityForward = 25f;
    public float baseVolume = 1f;
    public AudioClip?[] audioClipVariations = [];
    public ClipVariationMode clipVariationMode = ClipVariationMode.None;
    public AnimationCurve? clipVariationChanceCurve;
    public int[]? backGhosts;
    public int[]? forwardGhosts;
}
