/*
 * Places one note at firstStep, with a clip index drawn when the loop is generated, and plays it
 * through the shared clip selection.
 */
using Client.ProceduralMusic.Modules;
using Runtime.Audio;

namespace Client.ProceduralMusic.Drums;

/// <summary>A single hit per loop at a fixed step, on one clip of its set drawn per generation.</summary>
public sealed class ModuleRandomBeatDrop : SoundModule
{
    public int firstStep;
    public AudioClip?[] clips = [];

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        firstStep = Math.Clamp(firstStep, 0, 63);
        if (audioClip != null && clips.Length == 0) clips = [audioClip];
        if (clips.Length == 1) audioClip = clips[0];
        audioClip = null;
    }

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        int d = Divisions;
        var loop = BeatInstance.InitBeatInstances(loopBeatCount);
        firstStep = Math.Max(firstStep, 0);
        // A step past the loop's end adds no note: 4 beats of 4 divisions take steps 0 to 15.
        if (firstStep < d * loopBeatCount)
        {
            // Splits the step into beat and fraction: step 6 with 4 divisions gives beat 1, offset
            // 0.5.
            int beat = firstStep / d;
            BeatInstance.AddNoteToBeatInstance(loop[beat], (float)firstStep / d - beat, Random.Range(0, clips.Length), 1f, 1f, false, -1f, 0);
        }
        FullLengthBeatWithFills(ApplyRhythmTimeScale(loop, rhythmTimeScale), 0f);
    }

    public override void ProcessBeat() => ProcessBeatClipSelect(clips);
}
