/*
 * Varies sequences that generators have already produced and makes their renderers stutter. Two
 * paths run side by side: the clock's processBeat event leads to ProcessBeat, which rewrites the
 * beatInstances of generators with pendingPostProcess set, while Update leads to UpdateBufferFX,
 * which acts once per clock step and only sends requests to renderers. In ProcessBeat the mashers
 * come first, then the end mutes, then the flag is cleared; both passes test that flag, so
 * clearing it earlier would switch them off. The random draws are shared by a group's generators,
 * so these change together.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Rendering;
using Client.ProceduralMusic.Shared;
using Runtime.Core;
using Runtime.Logging;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.PostProcessing;

/// <summary>
/// Rhythmic variation after generation. On the first beat after a linked generator has a new sequence, beat mashers
/// rebuild it from repeated windows and end muting empties its last beats; on every step buffer effects may make the
/// linked renderers capture and loop a few steps until a kill time. Main thread.
/// </summary>
public sealed class SequencePostProcessor : Component
{
    public bool active = true;
    public RhythmTimeScale rhythmTimeScale = RhythmTimeScale.CoreTime;
    public List<ModulePostProcessor> modulePostProcessors = [];
    public int endMutingChance = 50;
    public int[] endMuteDurations = [];
    public MasterClock? masterClock;
    /// <summary>
    /// The step UpdateBufferFX handled last; GetBufferKillTime also reads it as the current
    /// position.
    /// </summary>
    public int lastProcessStep;
    /// <summary>
    /// Divides beat offsets, mute lengths and repeat lengths. It is refreshed at the start of each
    /// pass, so a direct call to ApplyBeatMasher or GetBufferKillTime uses the value left by the
    /// last one.
    /// </summary>
    public float timeScale = 1f;

    /// <summary>The equal-tempered semitone the mashers step their pitch by.</summary>
    public const float Semitone = 1.059463f;

    /// <summary>
    /// Looked up on each draw, so the clock's generator is used as soon as there is a clock; the
    /// fallback has a fixed seed.
    /// </summary>
    private MusicRandom Random => masterClock?.Random ?? _fallback;

    private readonly MusicRandom _fallback = new(1);

    private bool Verbose => masterClock?.verboseDebug == true;

    protected override void Awake()
    {
        masterClock ??= MusicScene.Find<MasterClock>(this);
        // The subscription needs a clock at this moment; one assigned after Awake would not call
        // ProcessBeat.
        if (masterClock != null) Subscribe<Action>(ProcessBeat, h => masterClock.processBeat += h, h => masterClock.processBeat -= h);
    }

    /// <summary>Editor validation: mute lengths within 1..16 beats, new mashers given their starting values.</summary>
    public void Validate()
    {
        for (int i = 0; i < endMuteDurations.Length; i++) endMuteDurations[i] = Math.Clamp(endMuteDurations[i], 1, 16);
        foreach (var entry in modulePostProcessors)
            foreach (var masher in entry.beatMashers) masher.Validate();
    }

    protected override void Update() => UpdateBufferFX();

    public void ProcessBeat()
    {
        // While inactive, the pending flags stay set, so those sequences are processed on the
        // first beat after activation.
        if (!active || AllClean()) return;
        ApplyBeatMashers();
        ApplyEndMutes();
        MarkSequencesAsProcessed();
    }

    public static bool CanProcessModule(Generator? generator) => generator is { IsAlive: true, pendingPostProcess: true };

    public bool AllClean() => !modulePostProcessors.Any(e => e.soundModules.Any(CanProcessModule));

    /// <summary>
    /// Runs after every group is done, so a generator listed in two groups is processed by both.
    /// </summary>
    public void MarkSequencesAsProcessed()
    {
        foreach (var entry in modulePostProcessors)
            foreach (var g in entry.soundModules)
                if (CanProcessModule(g)) g!.pendingPostProcess = false;
    }

    public void ApplyBeatMashers()
    {
        if (masterClock == null) return;
        int t = masterClock.totalBeatsPerSection;
        // The length of one step in beats, for example 0.25 with four divisions per beat.
        float stepFrac = 1f / masterClock.divisionsPerBeat;
        timeScale = SoundModule.GetRhythmTimeMult(rhythmTimeScale);
        foreach (var entry in modulePostProcessors)
            for (int i = 0; i < entry.beatMashers.Count; i++)
            {
                if (Verbose) Log.Info("[SequencePostProcessor] mash : " + entry.name + " " + i);
                // The flag is still set between mashers, so the second masher works on the
                // sequence the first one built.
                ApplyBeatMasher([.. entry.soundModules.Where(g => g != null)!], entry.beatMashers[i], t, stepFrac);
            }
    }

    /// <summary>
    /// Rebuilds each pending sequence into fresh beats by walking a position from 0 to numBeats. At
    /// each position it either repeats a window or copies plainly and moves on one step. When the
    /// masterChance draw fails, the walk makes plain copies only.
    /// </summary>
    public void ApplyBeatMasher(Generator[] modules, BeatMasher masher, int numBeats, float stepFrac)
    {
        bool apply = SoundModule.D100(Random, masher.masterChance);
        if (Verbose) Log.Info("[SequencePostProcessor] mash : apply " + (apply ? "True" : "False"));
        var targets = modules.Where(CanProcessModule).ToArray();
        var fresh = new BeatInstance[targets.Length][];
        for (int m = 0; m < targets.Length; m++)
        {
            fresh[m] = InitBeatInstances(numBeats);
            // DuplicateNoteDataWithOffset copies nothing unless both arrays have numBeats entries,
            // so another length is adapted first.
            if (targets[m].beatInstances is { Length: > 0 } seq && seq.Length != numBeats) targets[m].beatInstances = ExtendBeat(seq, numBeats);
        }
        float pos = 0f;
        while (pos < numBeats)
        {
            if (Verbose) Log.Info("[SequencePostProcessor] mash : Applying to " + modules.Length + " modules, beat index = " + pos + " stepFrac =" + stepFrac);
            if (apply && SoundModule.D100(Random, masher.chance) && masher.beatOffsets.Length > 0)
            {
                float offset = masher.beatOffsets[Random.Range(0, masher.beatOffsets.Length)] / timeScale;
                // c counts the copies after the first, so the loop below makes c + 1 passes.
                int c = Random.Range(0, masher.maxRepeats);
                bool pitched = SoundModule.D100(Random, masher.pitchChance);
                for (int m = 0; m < targets.Length; m++)
                    for (int j = 0; j <= c; j++)
                    {
                        // Later copies get quieter. With c = 1 and velocityFade 0.75, the second
                        // copy has g = 0.5 and a velocity factor of 0.625; a volume of 0.5 brings
                        // that to 0.3125.
                        float g = MusicMath.Clamp01((float)j / (c + 1));
                        float vol = j == 0 ? 1f : masher.volume;
                        // Each copy moves pitchMod semitones further: with pitchMod 2 the second
                        // copy is multiplied by about 1.122.
                        float pitch = pitched ? MathF.Pow(Semitone, j * masher.pitchMod) : 1f;
                        if (pitched && Verbose) Log.Info("[SequencePostProcessor] mash :: pitchMult = " + pitch);
                        DuplicateNoteDataWithOffset(targets[m].beatInstances!, fresh[m], pos, pos + offset, offset * j, 1f - g * masher.velocityFade, vol, pitch, numBeats);
                    }
                // Skips what the copies have covered: offset 0.5 with c = 1 moves on one beat. A
                // negative offset gives a negative product, and the lower limit of one step keeps
                // the loop moving forward.
                pos += MathF.Max(stepFrac, offset * (c + 1));
            }
            else
            {
                for (int m = 0; m < targets.Length; m++)
                    DuplicateNoteDataWithOffset(targets[m].beatInstances!, fresh[m], pos, pos + stepFrac, 0f, 1f, 1f, 1f, numBeats);
                pos += stepFrac;
            }
        }
        for (int m = 0; m < targets.Length; m++)
        {
            var old = targets[m].beatInstances;
            if (old == null) continue;
            // The old notes are merged in after the mash, so they meet beats that already hold the
            // repeats.
            if (masher.keepOriginal)
                for (int b = 0; b < old.Length && b < fresh[m].Length; b++)
                    for (int k = 0; k < old[b].Count; k++) AddNoteToBeatInstanceForceMonoKeepLouder(old[b], fresh[m][b], k);
            targets[m].beatInstances = fresh[m];
        }
    }

    public static bool BeatHasOffset(BeatInstance beat, float offset) => beat.noteFractionOffsets.Contains(offset);

    /// <summary>Copies the notes of a window of <paramref name="beatsSrc"/> shifted by <paramref name="offset"/> beats into free positions of <paramref name="beatsDest"/>.</summary>
    public static BeatInstance[] DuplicateNoteDataWithOffset(BeatInstance[] beatsSrc, BeatInstance[] beatsDest, float rangeStart, float rangeEnd, float offset,
        float velocityMult, float volume, float pitchMult, int expectedNumBeats)
    {
        // A length mismatch leaves the destination as it was. With expectedNumBeats 0 the test is
        // skipped, but Copy then rejects each target because t is 0.
        if (expectedNumBeats > 0 && (beatsSrc.Length != expectedNumBeats || beatsDest.Length != expectedNumBeats)) return beatsDest;
        int t = expectedNumBeats;
        int b0 = (int)MathF.Floor(rangeStart);
        float f0 = MusicMath.Clamp01(rangeStart - b0);
        bool Copy(BeatInstance beat, int i, int k)
        {
            // The shifted position in beats, split into beat and fraction: a note at 3.75 shifted
            // by 0.5 gives 4.25, so beat 4, fraction 0.25. A target outside the sequence returns
            // false, which ends the whole window.
            float q = i + beat.noteFractionOffsets[k] + offset;
            int e = (int)MathF.Floor(q);
            if (e >= t || e < 0) return false;
            var dest = beatsDest[e];
            // A position holds one note: the first one copied there stays and later ones are
            // passed over.
            if (!BeatHasOffset(dest, q - e))
            {
                DuplicateModifyNote(beat, k, dest, q - e, beat.velocities[k] * velocityMult * volume, beat.pitches[k] * pitchMult);
                // Writes to the last entry, so it has to follow directly after the call that adds
                // the note.
                dest.clipStartOffsets[^1] = beat.clipStartOffsets[k];
            }
            return true;
        }
        if (offset >= 0)
        {
            // The window's end is rounded up to a whole beat: 1.25 to 1.5 takes the notes of beat
            // 1 from fraction 0.25 onwards.
            for (int i = b0; i < beatsSrc.Length && i < MathF.Ceiling(rangeEnd); i++)
            {
                if (i < 0) continue;
                var beat = beatsSrc[i];
                for (int k = 0; k < beat.Count; k++)
                {
                    if (i == b0 && beat.noteFractionOffsets[k] < f0) continue;
                    if (!Copy(beat, i, k)) return beatsDest;
                }
            }
            return beatsDest;
        }
        // For a negative shift the range runs backwards, from rangeStart down to rangeEnd. With 2
        // and 1.875, beat 2 gives only a note at fraction 0 and beat 1 only notes from 0.875.
        int b1 = (int)MathF.Floor(rangeEnd);
        float f1 = MusicMath.Clamp01(rangeEnd - b1);
        if (b0 < b1 || b0 < 0) return beatsDest;
        for (int i = b0; i >= Math.Max(b1, 0); i--)
        {
            if (i >= beatsSrc.Length) continue;
            var beat = beatsSrc[i];
            for (int k = 0; k < beat.Count; k++)
            {
                float o = beat.noteFractionOffsets[k];
                if (i == b0 && o > f0) continue;
                if (i == b1 && o < f1) continue;
                if (!Copy(beat, i, k)) return beatsDest;
            }
        }
        return beatsDest;
    }

    public void ApplyEndMutes()
    {
        if (endMuteDurations.Length == 0) return;
        // -1 stands for no mute. One draw serves all groups, so their endings fall silent
        // together.
        int d = -1;
        if (SoundModule.D100(Random, endMutingChance)) d = endMuteDurations[Random.Range(0, endMuteDurations.Length)];
        timeScale = SoundModule.GetRhythmTimeMult(rhythmTimeScale);
        foreach (var entry in modulePostProcessors)
            foreach (var g in entry.soundModules)
            {
                if (!CanProcessModule(g)) continue;
                // Rounding down keeps -1 negative at any positive time scale: -1 / 2 becomes -1,
                // where a plain cast would give 0. A length of 4 at time scale 2 mutes 2 beats.
                int m = (int)MathF.Floor(d / timeScale);
                if (m < 0 || !entry.applyEndMuting || g!.beatInstances == null) continue;
                ApplyEndMute(g.beatInstances, m);
                if (Verbose) Log.Info("[SequencePostProcessor] post processing BeatInstance, instances = " + g.beatInstances.Length + " muteDuration = " + m);
            }
    }

    /// <summary>Replaces the last <paramref name="muteDuration"/> beats with empty ones (all of them when it exceeds the length).</summary>
    public static BeatInstance[] ApplyEndMute(BeatInstance[] beatInstances, int muteDuration)
    {
        // Changes the array in place: 16 beats with a mute of 4 get new empty beats at 12 to 15.
        for (int i = Math.Max(beatInstances.Length - muteDuration, 0); i < beatInstances.Length; i++) beatInstances[i] = new BeatInstance();
        return beatInstances;
    }

    public void UpdateBufferFX()
    {
        // Update runs per frame, but the chances below are meant per step, so further frames of
        // the same step are passed over.
        if (masterClock == null || masterClock.stepCounter == lastProcessStep) return;
        lastProcessStep = masterClock.stepCounter;
        timeScale = SoundModule.GetRhythmTimeMult(rhythmTimeScale);
        double now = masterClock.DspTime;
        foreach (var entry in modulePostProcessors)
            foreach (var fx in entry.bufferFX)
            {
                // A kill time above 0 means a repeat is running. Once it has passed, -1 marks the
                // effect idle and tells the renderers to stop.
                if (fx.killTime > 0 && fx.killTime <= now)
                {
                    fx.killTime = -1;
                    foreach (var g in entry.soundModules) InitNewBufferRepeat(g, -1f);
                }
                if (SoundModule.D100(Random, fx.bufferRepeatChance) && fx.bufferStepLengths is { Length: > 0 } lengths)
                {
                    float steps = lengths[Random.Range(0, lengths.Length)] / timeScale;
                    int repeats = Random.Range(0, fx.maxBufferRepeats);
                    fx.killTime = GetBufferKillTime(steps, repeats);
                    foreach (var g in entry.soundModules) InitNewBufferRepeat(g, steps);
                }
            }
    }

    /// <summary>The audio-clock time at which a repeat of <paramref name="steps"/> steps × <paramref name="repeats"/> stops, limited to the next two-bar boundary before the repeats multiply.</summary>
    public double GetBufferKillTime(float steps, int repeats)
    {
        var clock = masterClock!;
        int p2 = 2 * clock.divisionsPerBeat * clock.beatsPerBar;
        int left = p2 - MusicMath.Repeat(lastProcessStep, p2);
        // With 4 divisions and 4 beats p2 is 32. At step 28 only 4 steps are left, so 4 steps × 2
        // repeats is cut from 8 to 4 and the stop comes 8 steps from now. With 0 repeats it comes
        // at the next step handled.
        int n = (int)MathF.Min(repeats * steps, left);
        return clock.DspTime + clock.stepLength * n * repeats;
    }

    public static void InitNewBufferRepeat(Generator? generator, float steps)
    {
        // Generators without a renderer on their scene object, and ones no longer alive, are
        // passed over.
        if (generator is not { IsAlive: true } || generator.SceneObject.GetComponent<AudioDirectPlay>() is not { } player) return;
        player.RequestBufferRepeat(steps);
    }
}
