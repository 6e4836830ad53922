/*
 * Turns the hub's chord sequence into a loop of pitched notes. GenerateLoop sizes the loop from
 * the beats per bar and the bars in the sequence, then fills it by one of three routes: whole
 * chords on their start step, Stagger for arpeggios, or FollowOther for a copied rhythm. Whichever
 * route ran, the loop is trimmed and passed to FullSeqBeatInstances. Positions are global steps,
 * the beat index times Divisions plus the step within the beat, and ToneRange limits which chord
 * tones a route may use.
 */
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Tonal;

/// <summary>
/// The chords of the harmony over its whole length: struck together at each chord change, staggered upwards,
/// downwards or both ways as arpeggios, or on another module's rhythm with a chord tone per note. Four voices.
/// </summary>
public sealed class ModuleChords : SoundModule
{
    /// <summary>
    /// Inclusive indexes into a chord's tones: (0, 0) allows only the first tone, (0, 2) the first
    /// three.
    /// </summary>
    public (int X, int Y) chordExtensionRange = (0, 0);
    public ChordsRhythmMode rhythmMode = ChordsRhythmMode.MarkChanges;
    public int[]? staggerSteps;
    public int staggerRepeats;
    public SoundModule? rhythmSource;
    /// <summary>
    /// Compared with a whole-number draw from 0 to 99, so 0 deletes nothing and 25 deletes on a
    /// draw of 0 to 24.
    /// </summary>
    public float deletionsFromRhythmSource;
    public int[] additionalDelaysFromRhythmSource = [0, 2, 3, 6, 4];
    public bool loopSound;

    protected override bool WaitingForSource => rhythmMode == ChordsRhythmMode.FollowOther && rhythmSource != null && !rhythmSource.init;

    protected override void StartModule()
    {
        if (outputMode == SoundOutputMode.DirectSound && player != null) player.voiceCount = 4;
    }

    public override void SanitiseInput()
    {
        staggerSteps = ValidateRepeatStack(staggerSteps, 8);
        staggerRepeats = Math.Clamp(staggerRepeats, 0, 128);
        additionalDelaysFromRhythmSource = ValidateRepeatStack(additionalDelaysFromRhythmSource, 0);
    }

    private (int First, int End) ToneRange(Chord chord)
    {
        int n = chord.chord.Count;
        // End is exclusive. Three tones with a range of (1, 5) give (1, 3); an empty chord, or Y
        // below X, gives an end no higher than First, which callers treat as no tones.
        return (Math.Clamp(chordExtensionRange.X, 0, Math.Max(n - 1, 0)), Math.Min(chordExtensionRange.Y + 1, n));
    }

    public override void GenerateLoop()
    {
        var hh = harmonicHub;
        int d = Divisions;
        var chords = hh?.chordSequence ?? [];
        loopBeatCount = (masterClock?.beatsPerBar ?? 4) * (hh?.barsInSequence ?? 4);
        var loop = InitBeatInstances(loopBeatCount);
        if (rhythmMode != ChordsRhythmMode.FollowOther)
        {
            for (int j = 0; j < loop.Length; j++)
                for (int k = 0; k < d; k++)
                {
                    int g = j * d + k;
                    foreach (var chord in chords)
                    {
                        if (chord.startStep != g) continue;
                        var (first, end) = ToneRange(chord);
                        if (rhythmMode == ChordsRhythmMode.MarkChanges)
                        {
                            for (int t = first; t < end; t++) AddNoteToBeatInstance(loop[j], (float)k / d, 0, chord.chord[t], 1f, false, -1f, 0);
                            continue;
                        }
                        Stagger(loop, chord, j, first, end, d);
                    }
                }
        }
        else FollowOther(loop, d);
        TrimBeat(loop, densityTrimInnerLoop);
        FullSeqBeatInstances(loop, loopBeatCount);
    }

    private void Stagger(BeatInstance[] loop, Chord chord, int j, int first, int end, int d)
    {
        var table = StaggerChordLookUpTable(first, end);
        var stack = staggerSteps ?? [8];
        int f = stack[Random.Range(0, stack.Length)];
        foreach (int e in table)
        {
            int target = j * d + f;
            int h = stack[Random.Range(0, stack.Length)];
            // Tones past the chord's end are dropped. With steps of [2], four divisions and a
            // chord on step 0 lasting 8, tones land on 2, 4 and 6, and a fourth at 8 is left out.
            if (target < chord.startStep + chord.stepDuration)
            {
                int beat = target / d;
                if (beat < loop.Length)
                    AddNoteToBeatInstance(loop[beat], Math.Clamp((float)(target - beat * d) / d, 0f, 1f), 0, chord.chord[e], 1f, false, -1f, 0);
            }
            f += h;
        }
    }

    /// <summary>The chord tones to stagger: ascending (reversed for down), grown by the repeats, shuffled for both ways.</summary>
    public int[] StaggerChordLookUpTable(int startIndex, int endIndex)
    {
        var list = new List<int>();
        for (int i = startIndex; i < endIndex; i++) list.Add(i);
        if (rhythmMode == ChordsRhythmMode.StaggerChordDown) list.Reverse();
        int span = endIndex - startIndex;
        // Repeats continue the pattern from its first entries: [0, 1, 2] with four repeats becomes
        // [0, 1, 2, 0, 1, 2, 0]. The check keeps the modulo from dividing by zero.
        if (span > 0)
            for (int i = 0; i < staggerRepeats; i++) list.Add(list[i % span]);
        if (rhythmMode == ChordsRhythmMode.StaggerChordBi)
        {
            var shuffled = new List<int>(list.Count);
            // Entries are drawn without replacement, so repeated tones keep their count and only
            // the order changes.
            while (list.Count > 0)
            {
                int pick = Random.Range(0, list.Count);
                shuffled.Add(list[pick]);
                list.RemoveAt(pick);
            }
            list = shuffled;
        }
        return [.. list];
    }

    private void FollowOther(BeatInstance[] loop, int d)
    {
        var source = rhythmSource?.beatInstances;
        var steps = harmonicHub?.chordSequencePerStepRef ?? [];
        if (source is not { Length: > 0 } || loop.Length == 0) return;
        // A source shorter than the loop is cycled: with 4 source beats, loop beat 5 copies source
        // beat 1.
        int m = Math.Min(source.Length, loop.Length);
        for (int j = 0; j < loop.Length; j++)
        {
            loop[j] = DuplicateBeatInstance(source[j % m]);
            var beat = loop[j];
            for (int k = 0; k < beat.Count; k++)
                if (deletionsFromRhythmSource > Random.Range(0, 100)) RemoveNoteFromBeatInstance(beat, k);
            // One extra note joins each beat. An offset of 6 with four divisions lies 1.5 beats
            // on, and the lookup below then uses the chord of that later step.
            int o = additionalDelaysFromRhythmSource[Random.Range(0, additionalDelaysFromRhythmSource.Length)];
            AddNoteToBeatInstance(beat, (float)o / d, 0, 1f, 1f, false, -1f, 0);
            if (steps.Length == 0) continue;
            for (int k = 0; k < beat.Count; k++)
            {
                beat.noteOutputs[k] = 0;
                // Turns the note's fraction back into a global step, wrapped to the sequence: beat
                // 2, fraction 0.5 and four divisions give step 10, or 2 in a sequence of 8.
                var chord = steps[Shared.MusicMath.Repeat((int)(beat.noteFractionOffsets[k] * d + j * d), steps.Length) % steps.Length];
                var (first, end) = ToneRange(chord);
                beat.pitches[k] = end > first ? chord.chord[Random.Range(first, end)] : 1f;
            }
        }
    }

    public override void ProcessBeat()
    {
        ProcessBeatPitched(false, loopSound, HarmonicHub.GetTranspose(harmonicHub?.transpose ?? 0));
        if (loopSound && !active) StopAudio();
    }
}
