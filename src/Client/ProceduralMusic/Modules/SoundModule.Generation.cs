using Client.ProceduralMusic.Harmony;
using Runtime.Logging;
using Runtime.Tweens;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Modules;

// The generation steps the instruments combine: repeat-stack walk, trims, time scaling, section expansion with fills,
// clip variations and pitch sets. Main thread, within one frame of a regeneration.
public abstract partial class SoundModule
{
    /// <summary>The stack itself with every entry clamped to 1..32, or {<paramref name="baseVal"/>} when it is empty.</summary>
    public static int[] ValidateRepeatStack(int[]? repeatStack, int baseVal)
    {
        if (repeatStack is not { Length: > 0 }) return [Math.Clamp(baseVal, 1, 32)];
        for (int i = 0; i < repeatStack.Length; i++) repeatStack[i] = Math.Clamp(repeatStack[i], 1, 32);
        return repeatStack;
    }

    /// <summary>The snare's start rounded to the nearest half beat (ties to even) and clamped to 0..16.</summary>
    public static float ValidateSnareStart(float snareStart) => Math.Clamp(MathF.Round(snareStart * 2f, MidpointRounding.ToEven) / 2f, 0f, 16f);

    public static System.Numerics.Vector2 ValidateRhythmDensity(System.Numerics.Vector2 v) =>
        System.Numerics.Vector2.Clamp(v, new System.Numerics.Vector2(-16f), new System.Numerics.Vector2(16f));

    public float GetRhythmTimeMult() => GetRhythmTimeMult(rhythmTimeScale);

    public static float GetRhythmTimeMult(RhythmTimeScale scale) => scale switch
    {
        RhythmTimeScale.DoubleTime => 2f,
        RhythmTimeScale.HalfTime => 0.5f,
        _ => 1f,
    };

    public static float GetRhythmTimeMult(RhythmTimeScaleExtended scale) => scale switch
    {
        RhythmTimeScaleExtended.DoubleTime => 2f,
        RhythmTimeScaleExtended.HalfTime => 0.5f,
        RhythmTimeScaleExtended.QuarterTime => 0.25f,
        _ => 1f,
    };

    protected int Divisions => masterClock?.divisionsPerBeat ?? 4;

    /// <summary>
    /// Walks the loop's steps from <paramref name="startStep"/>, advancing by stack entries drawn with u^power (small
    /// indices favoured); <paramref name="hit"/> gets (beat, offset) of every visited step.
    /// </summary>
    protected void RepeatStackWalk(int startStep, int[] stack, float power, int stackMultiplier, Action<int, float> hit)
    {
        int d = Divisions;
        int steps = d * loopBeatCount;
        int next = startStep;
        for (int j = 0; j < steps; j++)
        {
            if (j != next) continue;
            int beat = j / d;
            hit(beat, (float)j / d - beat);
            int k = Math.Min((int)(MathF.Pow(Random.Value, power) * stack.Length), stack.Length - 1);
            next += stack[k] * stackMultiplier;
            if (next >= steps) break;
        }
    }

    /// <summary>Removes each note with the chance 1 − curve(i / n) of its beat; a curve at 1 or more draws nothing.</summary>
    public BeatInstance[] TrimBeat(BeatInstance[] src, AnimationCurve? trimCurve)
    {
        trimCurve = InitAnimCurve(trimCurve, 1f);
        int n = src.Length;
        for (int i = 0; i < n; i++)
        {
            float x = trimCurve.Evaluate((float)i / n);
            if (x >= 1f) continue;
            var beat = src[i];
            for (int k = beat.Count - 1; k >= 0; k--)
                if (x < Random.Value) RemoveNoteFromBeatInstance(beat, k);
        }
        return src;
    }

    /// <summary>A time-scaled copy of the loop (half as many beats for double time, twice as many for half time).</summary>
    public BeatInstance[] ApplyRhythmTimeScale(BeatInstance[] beats, RhythmTimeScale timeScale)
    {
        if (timeScale == RhythmTimeScale.CoreTime) return beats;
        float m = GetRhythmTimeMult(timeScale);
        int length = (int)(beats.Length / m);
        var result = InitBeatInstances(length);
        if (VerboseDebug) Log.Info("[SoundModule] time scaling sequence, lengthIn = " + beats.Length + " lengthOut =" + length);
        for (int i = 0; i < beats.Length; i++)
        {
            var beat = beats[i];
            for (int k = 0; k < beat.Count; k++)
            {
                float q = (beat.noteFractionOffsets[k] + i) / m;
                int d = (int)MathF.Floor(q);
                if (d >= 0 && d < length) DuplicateModifyNote(beat, k, result[d], q - d, -1f, -1f);
            }
        }
        return result;
    }

    private BeatInstance[] SectionArray()
    {
        int total = masterClock?.totalBeatsPerSection ?? 64;
        if (beatInstances == null || beatInstances.Length != total) beatInstances = new BeatInstance[total];
        return beatInstances;
    }

    private static BeatInstance LoopBeat(BeatInstance[] loop, int i, int loopLength)
    {
        if (loop.Length == 0) return new BeatInstance();
        int index = loopLength > 0 ? i % loopLength : i;
        return DuplicateBeatInstance(loop[index % loop.Length]);
    }

    /// <summary>The loop repeated over the section, then trimmed with <see cref="densityTrimFullSequence"/>.</summary>
    public void FullSeqBeatInstances(BeatInstance[] innerLoop, int srcLoopLengthBeats)
    {
        var section = SectionArray();
        for (int i = 0; i < section.Length; i++) section[i] = LoopBeat(innerLoop, i, srcLoopLengthBeats);
        TrimBeat(section, densityTrimFullSequence);
    }

    /// <summary>The loop repeated over the section, with random fill hits on the clock's fill beats.</summary>
    public void FullLengthBeatWithFills(BeatInstance[] srcBeat, float fillIntensity)
    {
        var section = SectionArray();
        var fills = masterClock?.fillbeats ?? [];
        int d = Divisions;
        for (int i = 0; i < section.Length; i++)
        {
            section[i] = LoopBeat(srcBeat, i, loopBeatCount);
            if (!fills.Contains(i)) continue;
            float c = (float)i / section.Length;
            if (!(c * fillIntensity > 0f)) continue;
            int baseCount = (fills.Contains(i - 1) ? 1 : 0) + (c > 0.75f ? 1 : 0);
            int hits = Random.Range(baseCount, baseCount + 2);
            for (int h = 0; h < hits; h++)
                AddNoteToBeatInstance(section[i], (float)Random.Range(0, d) / d, 0, 1f, 1f, false, -1f, 0);
        }
        if (VerboseDebug) Log.Info("[SoundModule] Generated Full Length Beat w/ fills, instrument = " + Name);
    }

    /// <summary>Sets some outputs to a random variation clip, each with <paramref name="chancePercent"/> percent.</summary>
    public BeatInstance RandomOutput(BeatInstance beat, float chancePercent)
    {
        for (int k = 0; k < beat.Count; k++)
        {
            if (!(chancePercent > Random.Range(0, 100))) continue;
            beat.noteOutputs[k] = 1 + Random.Range(0, audioClipVariations.Length);
            if (VerboseDebug) Log.Info("[SoundModule] Creating ClipVariation, output = " + beat.noteOutputs[k] + " clips available = " + audioClipVariations.Length);
        }
        return beat;
    }

    /// <summary>Assigns variation outputs by the module's mode, on the inner loop or on the full sequence.</summary>
    public BeatInstance[] IntegrateClipVariations(BeatInstance[] beats, float fillIntensity, bool isInnerLoop)
    {
        if (clipVariationMode == ClipVariationMode.None || audioClipVariations.Length == 0) return beats;
        if (VerboseDebug)
            Log.Info("[SoundModule] Asessing ClipVariations, " + Name + ", isInnerLoop = " + isInnerLoop + ", clipVariationMode = " + clipVariationMode + ", beat count = " + beats.Length);
        switch (clipVariationMode, isInnerLoop)
        {
            case (ClipVariationMode.RandomInnerLoop, true):
            case (ClipVariationMode.RandomFullSequence, false):
                ChancePass(beats);
                break;
            case (ClipVariationMode.RandomInnerLoop, false):
                if (fillIntensity > 0f)
                    foreach (int f in masterClock?.fillbeats ?? [])
                        if (f >= 0 && f < beats.Length) RandomOutput(beats[f], fillIntensity);
                break;
            case (ClipVariationMode.VelocityStack, false):
                foreach (var beat in beats)
                    for (int k = 0; k < beat.Count; k++) beat.noteOutputs[k] = VelocityStackOutput(beat.velocities[k], audioClipVariations.Length);
                break;
        }
        return beats;
    }

    /// <summary>The variation of a velocity: full velocity the main clip, quieter notes later variations.</summary>
    public static int VelocityStackOutput(float velocity, int clips) => (int)((1f - velocity) * (clips - 1));

    private void ChancePass(BeatInstance[] beats)
    {
        var curve = InitAnimCurve(clipVariationChanceCurve, 1f);
        for (int i = 0; i < beats.Length; i++)
        {
            float chance = curve.Evaluate((float)i / beats.Length) * 100f;
            if (VerboseDebug) Log.Info("[SoundModule] ClipVariation chance = " + chance);
            RandomOutput(beats[i], chance);
        }
    }

    /// <summary>The fixed scale pitches of the bass logics (degrees 0 1 2 4 5, or 0 4 6), folded and transposed.</summary>
    public float[] GetPitches(BassPitchLogic logic, HarmonicHub hh)
    {
        float t = HarmonicHub.GetTranspose(pitchOffsetSemitones);
        int[] degrees = logic switch
        {
            BassPitchLogic.PentatonicSpam => [0, 1, 2, 4, 5],
            BassPitchLogic.Spam157 => [0, 4, 6],
            _ => [],
        };
        if (degrees.Length == 0)
        {
            if (VerboseDebug) Log.Info("[SoundModule] pitches array will be empty");
            return [];
        }
        return [.. degrees.Select(d => FoldHiPitches(hh.pitches[d % hh.pitches.Length], 1.5f) * t)];
    }

    /// <summary>The pitch halved once when it lies above <paramref name="targetVal"/>.</summary>
    public float FoldHiPitches(float pitch, float targetVal)
    {
        if (!(pitch > targetVal)) return pitch;
        if (VerboseDebug) Log.Info("[SoundModule] Folding over pitched note");
        return pitch * 0.5f;
    }

    /// <summary>The absolute position in beats of the next note after (<paramref name="index"/>, <paramref name="offset"/>), or −1.</summary>
    public static float FindNextNoteAddress(BeatInstance[] beats, int index, float offset)
    {
        var beat = beats[index];
        for (int k = 0; k < beat.Count; k++)
            if (beat.noteFractionOffsets[k] > offset) return index + beat.noteFractionOffsets[k];
        for (int j = index + 1; j < beats.Length; j++)
            if (beats[j].Count > 0) return j + beats[j].noteFractionOffsets[0];
        return -1f;
    }

    public float GetStepsCountBetweenNotes(float note0, float note1, int beatCount) =>
        note1 < 0 ? Divisions * note0 / beatCount : (note1 - note0) * Divisions;
}
