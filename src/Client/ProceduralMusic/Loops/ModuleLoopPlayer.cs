using Client.ProceduralMusic.Modules;
using Runtime.Logging;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Loops;

/// <summary>
/// Plays one recorded loop, its clip taken to span <see cref="SoundModule.loopBarCount"/> bars, in slices of a step, a
/// beat, a bar or the whole loop: each slice is a note that starts the clip at the slice's position, so the loop stays
/// locked to the clock and the post-processor can rearrange it. Slice lengths are seconds fixed at generation.
/// </summary>
public sealed class ModuleLoopPlayer : SoundModule
{
    public LoopPlayerResolution loopPlayerResolution = LoopPlayerResolution.Beat;
    public List<int> repitchRetrigSteps = [];
    public int clipStepCount;
    public double clipLength;
    public int lastProcessedStep = -1;
    public int processesedSteps;
    public float stepProcessTIme;
    public int targetStep;
    public int repeatStep;
    public bool debug;
    public int timeSliceSyncPerStepsLocked = 1;

    protected override void StartModule() => lastProcessedStep = -1;

    /// <summary>Builds the sliced section sequence; also called directly by the older players after they set the clip.</summary>
    public override void GenerateLoop()
    {
        int d = Divisions;
        int perBar = masterClock?.beatsPerBar ?? 4;
        int l = (int)(loopBarCount * perBar);
        loopBeatCount = l;
        clipStepCount = d * l;
        clipLength = audioClip?.Length ?? 0;
        var loop = InitBeatInstances(Math.Max(l, 0));
        if (l > 0)
        {
            double step = GetStepLength();
            switch (loopPlayerResolution)
            {
                case LoopPlayerResolution.Step:
                    for (int j = 0; j < l; j++)
                        for (int k = 0; k < d; k++)
                            AddNoteToBeatInstance(loop[j], (float)k / d, 0, 1f, 1f, false, (float)step, (double)(j * d + k) / (d * l));
                    break;
                case LoopPlayerResolution.Beat:
                    for (int j = 0; j < l; j++) AddNoteToBeatInstance(loop[j], 0f, 0, 1f, 1f, false, (float)(d * step), (double)j / l);
                    break;
                case LoopPlayerResolution.Bar:
                    for (int j = 0; j < l; j += perBar) AddNoteToBeatInstance(loop[j], 0f, 0, 1f, 1f, false, (float)(2 * d * perBar * step), (double)j / l);
                    break;
                case LoopPlayerResolution.Loop:
                    AddNoteToBeatInstance(loop[0], 0f, 0, 1f, 1f, false, (float)(d * l * step), 0);
                    break;
            }
        }
        FullSeqBeatInstances(loop, l);
        pendingPostProcess = true;
    }

    /// <summary>The slice step in seconds: the clock's step, or shorter when the pitched clip's own steps are shorter.</summary>
    public double GetStepLength()
    {
        double clockStep = masterClock?.stepLength ?? 0.125;
        if (clipStepCount <= 0 || clipLength <= 0) return clockStep;
        return Math.Min(clockStep, clipLength / clipStepCount * pitchMultiplier);
    }

    public override void ProcessBeat() => ProcessBeatAudioFragment();

    /// <summary>Whether the direct step path may play now.</summary>
    public bool CheckStep()
    {
        var clock = masterClock;
        if (clock == null || clock.sectionCounterRaw < -1 || Math.Abs(clock.stepCounter - lastProcessedStep) < timeSliceSyncPerStepsLocked) return false;
        processesedSteps++;
        return true;
    }

    public void SetRepeatStepTargetStep()
    {
        var clock = masterClock!;
        repeatStep = Math.Max(Math.Min(clipStepCount, clock.totalBeatsPerSection * clock.divisionsPerBeat), 1);
        targetStep = clock.stepCounter % repeatStep;
    }

    public double GetTargetStart() => clipLength * Math.Clamp(clipStepCount == 0 ? 0 : (double)targetStep / clipStepCount, 0, 1);

    public double FinaliseOffset()
    {
        var clock = masterClock!;
        int d = clock.divisionsPerBeat;
        return clock.baseSwingOffset * swingMultiplier + clock.beatLength * ((double)(targetStep % d) / d);
    }

    /// <summary>Plays one slice for the clock's current step (a path the engine's own modules never take).</summary>
    public void ProcessStepDirect()
    {
        if (!CheckStep() || audioClip == null || player == null) return;
        SetRepeatStepTargetStep();
        double start = GetTargetStart();
        double offset = FinaliseOffset();
        masterClock!.PlayScheduledDirectSound(this, player, audioClip, offset, pitchMultiplier, baseVolume, 1f, false,
            GetStepLength() * timeSliceSyncPerStepsLocked, true, false, (int)(start * audioClip.SampleRate));
        lastProcessedStep = masterClock.stepCounter;
        if (masterClock.verboseDebug) Log.Info("[ModuleLoopPlayer] loop step offset = " + offset);
    }

    public void MarkStepAsProcessed() => lastProcessedStep = masterClock?.stepCounter ?? lastProcessedStep;

    public void SetPitch(float pitch)
    {
        foreach (var source in roundRobinAudio) source.Source.Pitch = pitch;
    }
}
