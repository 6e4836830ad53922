/*
 * Builds a percussion loop from the density and distortion settings, then stretches it through the
 * time scale and the fill pass. SanitiseInput clamps the settings that GenerateLoop reads.
 * ProcessBeat plays from the same clips array the hit indices were drawn against.
 */
using System.Numerics;
using Client.ProceduralMusic.Modules;
using Runtime.Audio;

namespace Client.ProceduralMusic.Drums;

/// <summary>Percussion: a density beat, each hit on a clip of the set chosen at random.</summary>
public sealed class ModulePerc : SoundModule
{
    public AudioClip?[] clips = [];
    public float baseRhythmicDistortion;
    public Vector2 baseRhythmicDensity = new(1f, 1f);
    public float fillIntensity = 100f;

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        baseRhythmicDistortion = Math.Clamp(baseRhythmicDistortion, 0f, 100f);
        baseRhythmicDensity = ValidateRhythmDensity(baseRhythmicDensity);
        fillIntensity = Math.Clamp(fillIntensity, 0f, 100f);
    }

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        var loop = BeatInstance.InitBeatInstances(loopBeatCount);
        // The clip index is drawn here, not at playback, so a hit keeps its clip until the next
        // generation.
        foreach (var beat in loop)
            DensityPattern.FillBeat(this, beat, baseRhythmicDensity, baseRhythmicDistortion, Divisions, _ => Random.Range(0, clips.Length));
        TrimBeat(loop, densityTrimInnerLoop);
        var src = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        FullLengthBeatWithFills(src, fillIntensity);
        // Fills come after the first trim, so the finished sequence is trimmed again.
        TrimBeat(beatInstances!, densityTrimInnerLoop);
    }

    public override void ProcessBeat() => ProcessBeatClipSelect(clips);
}
