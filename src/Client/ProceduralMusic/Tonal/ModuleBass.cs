/*
 * Composes a bass line in two stages. GenerateLoop first lets the chosen rhythm logic place notes
 * in a short inner loop, thins it and rescales its time, then repeats it over the length of the
 * harmonic sequence and thins the result again. Pitches from a fixed set are written into the
 * inner loop, so they repeat with it; chord pitches are written after the repetition, because they
 * depend on where in the sequence a beat falls. ProcessBeat later plays the stored beats and
 * applies the hub's transposition at that point.
 */
using System.Numerics;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Tonal;

/// <summary>
/// The bass line: one of six rhythm logics places the notes of an inner loop; the pitches are the chord roots (or a
/// chord tone for an arpeggiated note) of the step, or a fixed scale set. Note outputs: 0 a plain note, 2..4 an
/// arpeggiated one.
/// </summary>
public sealed class ModuleBass : SoundModule
{
    public BassPitchLogic pitchLogic = BassPitchLogic.ChordRoots;
    public float arpeggiation;
    public BassRhythmLogic rhythmLogic = BassRhythmLogic.Percish;
    public bool loopSound;
    public SoundModule? rhythmSource;
    public float deletionsFromRhythmSource;
    public float additionalInbetweensFromRhythmSource;
    public float additionalArpOnInbetweens = 25f;
    public float baseRhythmicDistortion;
    public Vector2 baseRhythmicDensity = new(1f, 1f);
    public float beatsUntilStart = 0.5f;
    public int[] snareRepeatStack = [8, 6, 2, 10, 3, 4, 5];
    /// <summary>
    /// Exponent that skews the choice of gap: above 1 it favours the front of snareRepeatStack, at
    /// 1 the entries are equally likely.
    /// </summary>
    public float repeatStackPowerFunction = 3f;
    public float offBeatDisorder = 35f;
    public float offBeatDensity = 100f;
    public float fastSlowDensity = 75f;
    public float[] pitches = [];

    /// <summary>
    /// Holds back only while an assigned source is not initialised; with no source there is nothing
    /// to wait for, and FollowOther leaves the loop empty.
    /// </summary>
    protected override bool WaitingForSource => rhythmLogic == BassRhythmLogic.FollowOther && rhythmSource != null && !rhythmSource.init;

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        arpeggiation = Math.Clamp(arpeggiation, 0f, 100f);
        baseRhythmicDistortion = Math.Clamp(baseRhythmicDistortion, 0f, 100f);
        baseRhythmicDensity = ValidateRhythmDensity(baseRhythmicDensity);
        beatsUntilStart = ValidateSnareStart(beatsUntilStart);
        snareRepeatStack = ValidateRepeatStack(snareRepeatStack, 8);
    }

    /// <summary>
    /// An arpeggiation of 0 never passes the test and 100 always does; the second draw happens only
    /// after a pass.
    /// </summary>
    private int ArpOutput() => arpeggiation > Random.Range(0, 100) ? Random.Range(2, 5) : 0;

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        int d = Divisions;
        var loop = InitBeatInstances(loopBeatCount);
        switch (rhythmLogic)
        {
            case BassRhythmLogic.Snarish:
                RepeatStackWalkWithDraw((int)(beatsUntilStart * d), loop);
                break;
            case BassRhythmLogic.Percish:
                foreach (var beat in loop)
                    DensityPattern.FillBeat(this, beat, baseRhythmicDensity, baseRhythmicDistortion, d, _ => ArpOutput());
                break;
            case BassRhythmLogic.FollowOther:
                FollowOther(loop, d);
                break;
            case BassRhythmLogic.MarkChanges:
                MarkChanges(loop, d);
                break;
            case BassRhythmLogic.OffBeat:
                OffBeat(loop, d);
                break;
            case BassRhythmLogic.FastSlow:
                FastSlow(loop, d);
                break;
        }
        TrimBeat(loop, densityTrimInnerLoop);
        // Done before the repetition, so an arpeggiated note keeps the same random pitch in each
        // repeat of the loop.
        if (pitchLogic != BassPitchLogic.ChordRoots && harmonicHub != null) SpamPitches(loop);
        var src = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        int h = HarmonicBeats();
        var harmonic = new BeatInstance[h];
        // The loop wraps to fill the sequence: with 4 loop beats, beat 5 comes from beat 1. Each
        // place gets its own duplicate so that ChordRoots can pitch the repeats differently.
        for (int i = 0; i < h; i++) harmonic[i] = src.Length == 0 ? new BeatInstance() : DuplicateBeatInstance(src[i % src.Length]);
        if (pitchLogic == BassPitchLogic.ChordRoots) ChordRoots(harmonic, d);
        FullSeqBeatInstances(harmonic, h);
        TrimBeat(beatInstances!, densityTrimFullSequence);
    }

    /// <summary>
    /// Falls back to 4 bars of 4 beats, 16 in all, without a hub or clock, and never goes below 1.
    /// </summary>
    private int HarmonicBeats() => Math.Max((harmonicHub?.barsInSequence ?? 4) * (masterClock?.beatsPerBar ?? 4), 1);

    // The walk draws the arpeggio output before the note's beat is known.
    private void RepeatStackWalkWithDraw(int start, BeatInstance[] loop)
    {
        int d = Divisions;
        int steps = d * loopBeatCount;
        int next = start;
        for (int j = 0; j < steps; j++)
        {
            if (j != next) continue;
            int output = ArpOutput();
            int beat = j / d;
            // Splits the step into beat and fraction: with 4 divisions, step 6 is beat 1 at offset
            // 0.5.
            AddNoteToBeatInstance(loop[beat], (float)j / d - beat, output, 1f, 1f, false, -1f, 0);
            // With the default power of 3 and seven entries, a draw of 0.5 gives 0.125 × 7, index
            // 0 and a gap of 8 steps; 0.9 gives index 5 and a gap of 4. The cap keeps a draw of 1
            // inside the array.
            int k = Math.Min((int)(MathF.Pow(Random.Value, repeatStackPowerFunction) * snareRepeatStack.Length), snareRepeatStack.Length - 1);
            next += snareRepeatStack[k];
            if (next >= steps) break;
        }
    }

    private void FollowOther(BeatInstance[] loop, int d)
    {
        var source = rhythmSource?.beatInstances;
        if (source is not { Length: > 0 } || loop.Length == 0) return;
        // A shorter source wraps round, and a longer one is used only up to the loop's length.
        int m = Math.Min(source.Length, loop.Length);
        for (int j = 0; j < loop.Length; j++)
        {
            loop[j] = DuplicateBeatInstance(source[j % m]);
            var beat = loop[j];
            // The very first note of the loop is exempt from deletion, so the line keeps its
            // opening note.
            for (int k = 0; k < beat.Count; k++)
                if (!(j == 0 && k == 0) && Random.Range(0, 100) < deletionsFromRhythmSource) RemoveNoteFromBeatInstance(beat, k);
            if (additionalInbetweensFromRhythmSource > Random.Range(0, 100))
            {
                // The cast drops the fraction, so a draw of 2.8 adds two notes.
                int n = (int)Random.Range(baseRhythmicDensity.X, baseRhythmicDensity.Y);
                for (int i = 0; i < n; i++)
                {
                    int r = Random.Range(0, d);
                    // Added notes are likelier to be arpeggiated: with arpeggiation 0 and the
                    // default extra of 25 the threshold is 37.5, not 0.
                    int output = (arpeggiation + additionalArpOnInbetweens) * 1.5f > Random.Range(0, 100) ? Random.Range(2, 5) : 0;
                    AddNoteToBeatInstance(beat, (float)r / d, output, 1f, 0.5f, false, -1f, 0);
                }
            }
        }
    }

    private void MarkChanges(BeatInstance[] loop, int d)
    {
        // Chord starts count in steps from the start of the sequence: with 4 divisions, a start at
        // step 6 puts a note halfway through beat 1. Starts beyond the inner loop match no step
        // here.
        var starts = new HashSet<int>();
        foreach (var chord in harmonicHub?.chordSequence ?? []) starts.Add(chord.startStep);
        for (int j = 0; j < loop.Length; j++)
            for (int k = 0; k < d; k++)
                if (starts.Contains(j * d + k)) AddNoteToBeatInstance(loop[j], (float)k / d, 0, 1f, 1f, false, -1f, 0);
    }

    private void OffBeat(BeatInstance[] loop, int d)
    {
        foreach (var beat in loop)
        {
            if (!(offBeatDensity > Random.Range(0, 100))) continue;
            // A disordered note lands on any step but the beat itself; the others sit exactly
            // halfway.
            float a = offBeatDisorder > Random.Range(0, 100) ? (float)Random.Range(1, d) / d : 0.5f;
            AddNoteToBeatInstance(beat, a, ArpOutput(), 1f, 1f, false, -1f, 0);
            if (offBeatDensity * 0.35f > Random.Range(0, 100))
            {
                int r = Random.Range(1, d);
                // A second note that falls on the first one's position is dropped, not drawn
                // again.
                if ((float)r / d != a) AddNoteToBeatInstance(beat, (float)r / d, ArpOutput(), 1f, 0.5f, false, -1f, 0);
            }
        }
    }

    private void FastSlow(BeatInstance[] loop, int d)
    {
        int choice = Random.Range(0, 100);
        // Drawn once per loop, so the notes of the busy third share vA and those of the rest share
        // vB.
        float vA = Random.Range(0, 100) < 50 ? 1f : 0.5f;
        float vB = Random.Range(0, 100) < 50 ? 1f : 0.5f;
        float t = loop.Length / 3f;
        for (int j = 0; j < loop.Length; j++)
            for (int k = 0; k < d; k++)
            {
                float position = j + (float)k / d;
                float offset = (float)k / d;
                int output = ArpOutput();
                // The busy third is the last or the first, at even odds. For 4 beats t is 1.33, so
                // the last third begins at position 2.67, which is step 3 of beat 2 with 4
                // divisions.
                bool busy = choice > 49 ? position >= 2f * t : position < t;
                if (busy)
                {
                    if (fastSlowDensity > Random.Range(0, 100)) AddNoteToBeatInstance(loop[j], offset, output, 1f, vA, false, -1f, 0);
                    continue;
                }
                // At the default density of 75 the quiet part has a threshold of 33.75 on the beat
                // and halfway, and 16.875 on other steps.
                float chance = fastSlowDensity * 0.45f;
                if (offset != 0f && offset != 0.5f) chance *= 0.5f;
                if (chance > Random.Range(0, 100)) AddNoteToBeatInstance(loop[j], offset, output, 1f, vB, false, -1f, 0);
            }
    }

    private void SpamPitches(BeatInstance[] loop)
    {
        var p = GetPitches(pitchLogic, harmonicHub!);
        if (p.Length == 0) return;
        // Plain notes take the first pitch of the set; arpeggiated ones take any of them.
        foreach (var beat in loop)
            for (int k = 0; k < beat.Count; k++)
                beat.pitches[k] = beat.noteOutputs[k] != 0 ? p[Random.Range(0, p.Length)] : p[0];
    }

    private void ChordRoots(BeatInstance[] harmonic, int d)
    {
        var steps = harmonicHub?.chordSequencePerStepRef ?? [];
        if (steps.Length == 0) return;
        for (int i = 0; i < harmonic.Length; i++)
        {
            var beat = harmonic[i];
            for (int k = 0; k < beat.Count; k++)
            {
                // Finds the note's step and wraps it into the chord sequence: beat 5 at offset 0.5
                // with 4 divisions is step 22, or step 6 of a 16-step sequence.
                int s = Shared.MusicMath.Repeat(i * d + (int)(beat.noteFractionOffsets[k] * d), steps.Length);
                var chord = steps[Math.Min(s, steps.Length - 1)].chord;
                int v = beat.noteOutputs[k];
                // At full arpeggiation about a quarter of the notes are drawn anew. The range runs
                // one past the last chord tone, and that extra value becomes 0 below, so tone 0 of
                // a triad comes up twice as often as each other tone.
                if (arpeggiation * 0.25f > Random.Range(0, 100)) v = Random.Range(0, chord.Count + 1);
                if (v >= chord.Count) v = 0;
                // A chord without tones gives the neutral ratio 1.
                beat.pitches[k] = chord.Count == 0 ? 1f : FoldHiPitches(chord[v], 1.5f);
            }
        }
    }

    public override void ProcessBeat()
    {
        ProcessBeatPitched(false, loopSound, HarmonicHub.GetTranspose(harmonicHub?.transpose ?? 0));
        // A looped sound would not end by itself, so it is stopped once the module is inactive.
        if (loopSound && !active) StopAudio();
    }
}
