/*
 * Plain data for ModuleModifierSnare, pairing values with flags that say whether to apply them.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the Snare module: each set flag copies its value(s) into the module.</summary>
public sealed class SnarePreset
{
    public bool applyClip;
    public bool applyVelocity;
    public bool applyDensityTrimInnerLoop;
    public bool applyHalfTime;
    public bool applySnareRepeatStack;
    public bool applyLoopBarCount;
    public bool applyBaseVolume;
    public AudioClip? audioClip;
    public float velocityInfluence;
    public AnimationCurve? densityTrimInnerLoop;
    public bool halfTime;
    /// <summary>
    /// RepeatStackWalk reads such entries as steps to the next hit: at 4 divisions per beat and a
    /// multiplier of 1, an 8 lands two beats later. Position matters, as the draw is weighted by
    /// index.
    /// </summary>
    public int[] snareRepeatStack = [8, 6, 4, 10, 3, 2, 5];
    public float loopBarCount = 2f;
    public float baseVolume = 1f;
}
