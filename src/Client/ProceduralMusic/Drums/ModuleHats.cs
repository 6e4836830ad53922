/*
 * Fills a short loop through DensityPattern, with a callback that picks the closed or open clip
 * for each hit, then trims, time-scales and expands it into the beatInstances that ProcessBeat
 * plays.
 */
using System.Numerics;
using Client.ProceduralMusic.Modules;
using Runtime.Audio;

namespace Client.ProceduralMusic.Drums;

/// <summary>Closed and open hi-hat: a density beat whose off-beats open with a chance.</summary>
public sealed class ModuleHats : SoundModule
{
    public float baseRhythmicDistortion;
    public Vector2 baseRhythmicDensity = new(1f, 1f);
    public AudioClip? closedHat;
    public AudioClip? openHat;
    public float offsAreOpenChance;
    /// <summary>
    /// Index 0 is closed and 1 is open, matching what the callback in GenerateLoop returns.
    /// </summary>
    public AudioClip?[] clips = [];

    protected override void StartModule() => clips = [closedHat, openHat];

    public override void SanitiseInput()
    {
        baseRhythmicDistortion = Math.Clamp(baseRhythmicDistortion, 0f, 100f);
        baseRhythmicDensity = ValidateRhythmDensity(baseRhythmicDensity);
        outputCount = 2;
    }

    /// <summary>Positions that may open: the off-beat, or with the distortion the first and the last step of the beat.</summary>
    public List<float> OpenStack()
    {
        int d = Divisions;
        var list = new List<float>();
        // With 4 divisions the plain case allows only 0.5, the distorted one 0.25 and perhaps
        // 0.75; these must equal DensityPattern's fractions exactly, because the caller compares
        // floats with Contains.
        if (baseRhythmicDistortion > Random.Range(0, 100))
        {
            if (baseRhythmicDistortion > Random.Range(0, 100)) list.Add((d - 1f) / d);
            list.Add(1f / d);
        }
        else if (d / 2 > 0) list.Add(1f / (d / 2));
        return list;
    }

    public override void GenerateLoop()
    {
        clips = [closedHat, openHat];
        GetBeatsFromTimeSig();
        var loop = BeatInstance.InitBeatInstances(loopBeatCount);
        foreach (var beat in loop)
            DensityPattern.FillBeat(this, beat, baseRhythmicDensity, baseRhythmicDistortion, Divisions, x =>
            {
                // Drawn for each hit before the chance is tested, so it uses up random numbers
                // even when the chance is 0; reordering would change the later draws.
                var open = OpenStack();
                return offsAreOpenChance > Random.Range(0, 100) && open.Contains(x) ? 1 : 0;
            });
        TrimBeat(loop, densityTrimInnerLoop);
        var src = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        FullSeqBeatInstances(src, loopBeatCount);
        TrimBeat(beatInstances!, densityTrimInnerLoop);
    }

    public override void ProcessBeat() => ProcessBeatClipSelect(clips);
}
