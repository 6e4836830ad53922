/*
 * Generates a snare loop by walking a stack of repeat lengths from a start step, then trims,
 * time-scales and extends it with fills. Half time feeds one factor into both the start and the
 * walk. SanitiseInput validates the start and the stack before they are used.
 */
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Drums;

/// <summary>The snare: hits placed by a repeat-stack walk from its start beat, optionally in half time.</summary>
public sealed class ModuleSnare : SoundModule
{
    public float beatsUntilStart = 1f;
    public float fillIntensity;
    public bool halfTime;
    public int[] snareRepeatStack = [8, 6, 4, 10, 3, 2, 5];
    public float repeatStackPowerFunction = 3f;

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        beatsUntilStart = ValidateSnareStart(beatsUntilStart);
        fillIntensity = Math.Clamp(fillIntensity, 0f, 100f);
        snareRepeatStack = ValidateRepeatStack(snareRepeatStack, 8);
    }

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        var loop = InitBeatInstances(loopBeatCount);
        int h = halfTime ? 2 : 1;
        // The cast precedes the half-time factor: 1.4 beats of 4 divisions gives 5, then 10, not
        // 11.
        RepeatStackWalk((int)(beatsUntilStart * Divisions) * h, snareRepeatStack, repeatStackPowerFunction, h,
            (b, o) => AddNoteToBeatInstance(loop[b], o, 0, 1f, 1f, false, -1f, 0));
        TrimBeat(loop, densityTrimInnerLoop);
        var src = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        FullLengthBeatWithFills(src, fillIntensity);
        // The fill pass follows the first trim, so its result needs trimming too.
        TrimBeat(beatInstances!, densityTrimInnerLoop);
    }

    public override void ProcessBeat() => ProcessBeatCore();
}
