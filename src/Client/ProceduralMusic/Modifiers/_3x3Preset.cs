/*
 * Plain data for a bass line preset: flags choose which of the values below them replace the
 * module's settings.
 */
using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the 3x3 module: each set flag copies its value(s) into the module.</summary>
public sealed class _3x3Preset
{
    public bool applyClipsBass;
    public bool applyClipsOctave;
    public bool applyDensity;
    public bool applyAccents;
    public bool applyOctaves;
    public bool applyTies;
    public bool applyArpeggiation;
    public bool applyBaseVolume;
    public bool applyRhythmMode;
    public bool applyLoopBarCount;
    public bool applyPitchLogic;
    public bool applyDensityTrimInnerLoop;
    /// <summary>
    /// Unlike the other flags this starts true, so with useAmpEnvelope left false a fresh preset
    /// turns the envelope off.
    /// </summary>
    public bool applyUseAmpEnvelope = true;
    /// <summary>
    /// ProcessBeat3x3 takes index 0 for plain notes and index 1 for shaped velocities from 0.5;
    /// outside synth mode a null entry leaves the note silent.
    /// </summary>
    public AudioClip?[] clipsBass = [null, null];
    public AudioClip?[] clipsOctave = [null, null];
    public float density = 0.5f;
    public float accents = 0.15f;
    public float octaves = 0.25f;
    public float ties = 0.1f;
    public float arpeggiation = 0.25f;
    public float baseVolume = 1f;
    public RhythmMode3x3 rhythmMode = RhythmMode3x3.SixteenthScatters;
    public float loopBarCount = 2f;
    /// <summary>
    /// GetPitches returns an empty array for ChordRoots, five pitches for PentatonicSpam and three
    /// for Spam157.
    /// </summary>
    public BassPitchLogic pitchLogic = BassPitchLogic.ChordRoots;
    public AnimationCurve? densityTrimInnerLoop;
    public bool useAmpEnvelope;
}
