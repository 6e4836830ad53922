/*
 * Builds a loop of bass drum hits in one of three ways, chosen by rythmLogic, and expands it into
 * the beatInstances that ProcessBeat plays. GenerateLoop adds a missing downbeat once the rhythm
 * is laid out, then applies clip variations, the time scale and the fills, and runs the variations
 * again on the finished section. In follow mode FollowOther reads the source module's beats, so
 * WaitingForSource holds until that module's init is set.
 */
using System.Numerics;
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Drums;

/// <summary>The bass drum: density, repeat-stack or follow-another rhythm; it always plays the loop's downbeat.</summary>
public sealed class ModuleKick : SoundModule
{
    public KickRhythmLogic rythmLogic = KickRhythmLogic.DensityDisorder;
    public float fillIntensity;
    public float baseRhythmicDistortion;
    public Vector2 baseRhythmicDensity = new(1f, 1f);
    public int[] repeatStack = [8, 6, 2, 10, 3, 4, 5];
    public float repeatStackPowerFunction = 3f;
    public SoundModule? rhythmSource;
    public float deletionsFromRhythmSource;
    public float additionalInbetweensFromRhythmSource;
    /// <summary>
    /// Step shifts, one drawn per copied hit: 0 keeps the hit in place, negative values move it
    /// earlier, and null or empty copies whole beats.
    /// </summary>
    public int[]? followOtherStepOffsets;

    /// <summary>
    /// A missing source does not block: FollowOther then adds nothing and the loop starts from the
    /// downbeat alone.
    /// </summary>
    protected override bool WaitingForSource => rythmLogic == KickRhythmLogic.FollowOther && rhythmSource != null && !rhythmSource.init;

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        fillIntensity = Math.Clamp(fillIntensity, 0f, 100f);
        baseRhythmicDistortion = Math.Clamp(baseRhythmicDistortion, 0f, 100f);
        baseRhythmicDensity = ValidateRhythmDensity(baseRhythmicDensity);
        repeatStack = ValidateRepeatStack(repeatStack, 8);
    }

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        int d = Divisions;
        var loop = InitBeatInstances(loopBeatCount);
        switch (rythmLogic)
        {
            case KickRhythmLogic.DensityDisorder:
                foreach (var beat in loop)
                {
                    int n = (int)Random.Range(baseRhythmicDensity.X, baseRhythmicDensity.Y);
                    for (int j = 0; j < n; j++)
                    {
                        float x = 0f;
                        if (baseRhythmicDistortion > Random.Range(0, 100)) x = (float)Random.Range(0, d) / d;
                        // Hits on a taken step are dropped, so with distortion 0 a beat has at
                        // most one hit however high the density.
                        if (!beat.noteFractionOffsets.Contains(x)) AddNoteToBeatInstance(beat, x, 0, 1f, 1f, false, -1f, 0);
                    }
                }
                break;
            case KickRhythmLogic.EuclidVariation:
                RepeatStackWalk(0, repeatStack, repeatStackPowerFunction, 1, (b, o) => AddNoteToBeatInstance(loop[b], o, 0, 1f, 1f, false, -1f, 0));
                break;
            case KickRhythmLogic.FollowOther:
                FollowOther(loop, d);
                break;
        }
        if (loop.Length > 0 && !loop[0].noteFractionOffsets.Contains(0f)) AddNoteToBeatInstance(loop[0], 0f, 0, 1f, 1f, false, -1f, 0);
        IntegrateClipVariations(loop, fillIntensity, true);
        var src = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        FullLengthBeatWithFills(src, fillIntensity);
        IntegrateClipVariations(beatInstances!, fillIntensity, false);
    }

    private void FollowOther(BeatInstance[] loop, int d)
    {
        var source = rhythmSource?.beatInstances;
        if (source is not { Length: > 0 } || loop.Length == 0) return;
        // Indexing by j % m repeats a shorter source: 4 source beats under an 8-beat loop make
        // beat 5 follow source beat 1.
        int m = Math.Min(source.Length, loop.Length);
        for (int j = 0; j < loop.Length; j++)
        {
            var src = source[j % m];
            if (followOtherStepOffsets is { Length: > 0 } offsets)
            {
                for (int k = 0; k < src.Count; k++)
                {
                    int s = offsets[Random.Range(0, offsets.Length)];
                    if (s != 0)
                    {
                        float q = src.noteFractionOffsets[k] + j + (float)s / d;
                        int beat = (int)MathF.Floor(q);
                        // A C# remainder keeps the sign of the dividend, hence the second modulo:
                        // with 4 divisions and m = 4, a hit at 0 in beat 0 shifted by -1 has q =
                        // -0.25, beat = -1 and target 3, at position 0.75.
                        int target = ((beat % m) + m) % m;
                        AddNoteToBeatInstanceForceMono(loop[target], q - beat, 0, 1f, 1f, false, -1f, 0);
                    }
                    else AddNoteToBeatInstance(loop[j], src.noteFractionOffsets[k], 0, 1f, 1f, false, -1f, 0);
                }
            }
            else loop[j] = DuplicateBeatInstance(src);
            // May already hold hits shifted here from earlier beats, which therefore face the
            // deletion draw below as well.
            var beatJ = loop[j];
            for (int k = 0; k < beatJ.Count;)
            {
                // The first hit of beat 0 is exempt from deletion.
                if (!(j == 0 && k == 0) && Random.Range(0, 100) < deletionsFromRhythmSource) RemoveNoteFromBeatInstance(beatJ, k);
                k++;
            }
            if (additionalInbetweensFromRhythmSource > Random.Range(0, 100))
            {
                int n = (int)Random.Range(baseRhythmicDensity.X, baseRhythmicDensity.Y);
                for (int h = 0; h < n; h++) AddNoteToBeatInstance(beatJ, (float)Random.Range(0, d) / d, 0, 1f, 0.5f, false, -1f, 0);
            }
        }
    }

    public override void ProcessBeat() => ProcessBeatCore();
}
