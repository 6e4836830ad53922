/*
 * Generates a whole section of bass notes and then hands its clip sets to the beat player.
 * GenerateLoop rolls a short rhythm loop in one of three modes, turns the notes' arpeggio degrees
 * into pitch ratios against the harmony, repeats the result over the section, and finally computes
 * note lengths. Until Beat303Pitch runs, a beat's pitches hold degrees, and afterwards they hold
 * ratios. The rhythm methods depend on beatDivisions, stepOffset and sequentialOctaves, which
 * GenerateLoop sets first.
 */
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Logging;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Acid;

/// <summary>
/// The classic acid bass line of single steps, each with an accent (soft or accented clip), an octave (bass or octave
/// clip set), a tie to the previous note and an arpeggio degree. Output 0 is the bass set and 1 the octave set;
/// velocity 1 accented and 0.4 soft; tied pairs overlap by 0.35 of a step. In synth mode the accent becomes velocity
/// and the octave a pitch factor.
/// </summary>
public sealed class Module3x3 : SoundModule
{
    public AudioClip?[] clipsBass = [null, null];
    public AudioClip?[] clipsOctave = [null, null];
    /// <summary>
    /// A fraction from 0 to 1, like accents, octaves, ties and arpeggiation: it is multiplied by
    /// 100 and compared with a roll from 0 to 100.
    /// </summary>
    public float density = 0.5f;
    public float accents = 0.15f;
    public float octaves = 0.25f;
    public float ties = 0.1f;
    public float arpeggiation = 0.25f;
    public FillMode3x3 fillMode = FillMode3x3.None;
    public RhythmMode3x3 rhythmMode = RhythmMode3x3.SixteenthScatters;
    public BassPitchLogic pitchLogic = BassPitchLogic.ChordRoots;
    public float foldHiPitchesTargetVal = 2f;
    public int[] snareRepeatStack = [6, 4, 2, 3, 1, 5];
    public float repeatStackPowerFunction = 3f;
    public float snareBeatsUntilStart = 1f;
    public SoundModule? rhythmSource;
    /// <summary>
    /// Compared with the roll directly, so this and additionalInbetweensFromRhythmSource are
    /// percentages, not fractions.
    /// </summary>
    public float deletionsFromRhythmSource;
    public float additionalInbetweensFromRhythmSource;
    public float additionalArpOnInbetweens = 25f;
    public int beatDivisions;
    /// <summary>
    /// Number of octave steps rolled in a row; it carries over from beat to beat within a loop.
    /// </summary>
    public int sequentialOctaves;
    public float stepOffset;

    /// <summary>Velocity of an accented and of a soft step.</summary>
    public const float Accented = 1f, Soft = 0.4f;

    /// <summary>How far a tied note reaches into the next, in steps.</summary>
    public const float TieOverlapSteps = 0.35f;

    /// <summary>The shortest note, in steps.</summary>
    public const float MinSteps = 0.85f;

    private bool VerboseDebug => masterClock?.verboseDebug == true;

    /// <summary>
    /// Following needs the other module's beats, so this one waits until that source is
    /// initialised.
    /// </summary>
    protected override bool WaitingForSource => rhythmMode == RhythmMode3x3.FollowOther && rhythmSource != null && !rhythmSource.init;

    protected override void StartModule() { }

    public override void SanitiseInput()
    {
        clipsBass = Validate3x3Clips(clipsBass);
        clipsOctave = Validate3x3Clips(clipsOctave);
        // Rounded to half beats and kept within 0 to 16: 1.3 becomes 1.5.
        snareBeatsUntilStart = Math.Clamp(MathF.Round(snareBeatsUntilStart * 2f) / 2f, 0f, 16f);
        snareRepeatStack = ValidateRepeatStack(snareRepeatStack, 8);
    }

    /// <summary>A set of exactly two clips {soft, accented}: another size becomes a new pair of its first entries.</summary>
    public static AudioClip?[] Validate3x3Clips(AudioClip?[]? clips)
    {
        if (clips is { Length: 2 }) return clips;
        var pair = new AudioClip?[2];
        for (int i = 0; i < 2 && clips != null && i < clips.Length; i++) pair[i] = clips[i];
        return pair;
    }

    private void RollStep(BeatInstance beat, float offset, int i)
    {
        int output;
        // After two octave steps in a row the next one is forced to the bass set, which also
        // resets the count.
        if (sequentialOctaves < 2 && octaves * 100f > Random.Range(0, 100))
        {
            output = 1;
            sequentialOctaves++;
        }
        else
        {
            output = 0;
            sequentialOctaves = 0;
        }
        int degree = arpeggiation * 100f > Random.Range(0, 100) ? Random.Range(1, 4) : 0;
        float velocity = accents * 100f > Random.Range(0, 100) ? Accented : Soft;
        // The first step of a beat is never tied here, so scattered ties come from later steps.
        bool tie = i > 0 && ties * 100f > Random.Range(0, 100);
        AddNoteToBeatInstance(beat, offset, output, degree, velocity, tie, -1f, 0);
    }

    /// <summary>One beat of scattered sixteenths.</summary>
    public BeatInstance Beat303Rhythm()
    {
        var beat = new BeatInstance();
        for (int i = 0; i < beatDivisions; i++)
            if (density * 100f > Random.Range(0, 100)) RollStep(beat, i * stepOffset, i);
        return beat;
    }

    /// <summary>
    /// Walks the loop step by step and places a note wherever the step equals next, then moves next
    /// on by a gap drawn from snareRepeatStack.
    /// </summary>
    private void BeatRhythmSnare(BeatInstance[] loop)
    {
        for (int j = 0; j < loop.Length; j++) loop[j] = new BeatInstance();
        int d = Divisions;
        int steps = d * loopBeatCount;
        // Converts beats to steps: 1.5 beats at 4 divisions start on step 6, which is beat 1 at
        // offset 0.5.
        int next = (int)(snareBeatsUntilStart * d);
        for (int s = 0; s < steps; s++)
        {
            if (s != next) continue;
            int output = octaves * 100f > Random.Range(0, 100) ? 1 : 0;
            int degree = arpeggiation * 100f > Random.Range(0, 100) ? Random.Range(1, 4) : 0;
            float velocity = accents * 100f > Random.Range(0, 100) ? Accented : Soft;
            bool tie = s > 0 && ties * 100f > Random.Range(0, 100);
            AddNoteToBeatInstance(loop[s / d], (float)(s % d) / d, output, degree, velocity, tie, -1f, 0);
            // A power above 1 pushes the draw towards the front of the stack. With power 3 and six
            // entries, 0.5 gives 0.75, so index 0 and a gap of 6, while 0.9 gives 4.37, so index 4
            // and a gap of 1. The Min covers a random value of exactly 1.
            int k = Math.Min((int)(MathF.Pow(Random.Value, repeatStackPowerFunction) * snareRepeatStack.Length), snareRepeatStack.Length - 1);
            // The loop just moves forward, so a gap has to be at least 1 for another note to
            // follow.
            next += snareRepeatStack[k];
            if (next >= steps) break;
        }
    }

    private void BeatRhythmFollow(BeatInstance[] loop)
    {
        var source = rhythmSource?.beatInstances;
        // Without source beats the loop stays as InitBeatInstances made it.
        if (source is not { Length: > 0 } || loop.Length == 0) return;
        int m = Math.Min(source.Length, loop.Length);
        bool first = true;
        for (int j = 0; j < loop.Length; j++)
        {
            // A shorter source repeats and a longer one is cut: two source beats over a loop of
            // four play 0, 1, 0, 1.
            loop[j] = DuplicateBeatInstance(source[j % m]);
            var beat = loop[j];
            // The very first note of the loop is exempt from deletion.
            for (int k = 0; k < beat.Count; k++)
                if (!(j == 0 && k == 0) && Random.Range(0, 100) < deletionsFromRhythmSource) RemoveNoteFromBeatInstance(beat, k);
            if (additionalInbetweensFromRhythmSource > Random.Range(0, 100))
            {
                // At most density × Divisions extra notes: density 0.5 with 4 divisions allows up
                // to 2.
                int n = (int)(Random.Range(0f, density) * Divisions);
                for (int i = 0; i < n; i++)
                {
                    float offset = (float)Random.Range(0, beatDivisions) / beatDivisions;
                    int output = (arpeggiation + additionalArpOnInbetweens) * 1.5f > Random.Range(0, 100) ? Random.Range(1, 4) : 0;
                    // Just the offset of an added note lasts, because the loop below rolls output,
                    // degree, velocity and tie again for every note in the beat.
                    AddNoteToBeatInstance(beat, offset, output, 1f, 0.5f, false, -1f, 0);
                }
            }
            for (int k = 0; k < beat.Count; k++)
            {
                beat.noteOutputs[k] = octaves * 100f > Random.Range(0, 100) ? 1 : 0;
                beat.pitches[k] = arpeggiation * 100f > Random.Range(0, 100) ? Random.Range(1, 4) : 0;
                beat.velocities[k] = accents * 100f > Random.Range(0, 100) ? Accented : Soft;
                // The first note of the whole loop has no predecessor to tie to, so first stays
                // true until one note has been handled, even across empty beats.
                beat.ties[k] = !first && ties * 100f > Random.Range(0, 100);
                first = false;
            }
        }
    }

    /// <summary>A copy of the beat with its degrees turned into pitch ratios (chord tones or the scale set), folded high.</summary>
    public BeatInstance Beat303Pitch(BeatInstance srcBeat, int harmonicStepRangeStart)
    {
        // Expects pitches that still hold degrees; a beat already converted would have its ratios
        // truncated to whole degrees.
        var beat = DuplicateBeatInstance(srcBeat);
        var steps = harmonicHub?.chordSequencePerStepRef ?? [];
        float[] p = pitchLogic == BassPitchLogic.ChordRoots || harmonicHub == null ? [] : GetPitches(pitchLogic, harmonicHub);
        for (int k = 0; k < beat.Count; k++)
        {
            int a = (int)beat.pitches[k];
            float pitch = 1f;
            if (pitchLogic == BassPitchLogic.ChordRoots)
            {
                if (steps.Length > 0)
                {
                    // Finds the harmony step under the note: offset 0.5 at 4 divisions in the beat
                    // that starts at step 12 reads step 14. The clamp keeps late notes on the last
                    // known chord.
                    int s = Math.Clamp((int)(beat.noteFractionOffsets[k] * beatDivisions) + harmonicStepRangeStart, 0, steps.Length - 1);
                    var chord = steps[s].chord;
                    int g = a;
                    if (arpeggiation * 0.25f > Random.Range(0, 100)) g = Random.Range(0, chord.Count);
                    // A degree beyond the chord, such as 3 in a triad, is replaced by a random
                    // chord tone. An empty chord leaves the pitch at 1.
                    if (g >= chord.Count) g = Random.Range(0, chord.Count);
                    if (chord.Count > 0) pitch = chord[g];
                }
            }
            else if (p.Length > 0) pitch = p[a % p.Length];
            beat.pitches[k] = FoldHiPitches(pitch, foldHiPitchesTargetVal);
        }
        return beat;
    }

    public override void GenerateLoop()
    {
        GetBeatsFromTimeSig();
        int d = Divisions;
        sequentialOctaves = 0;
        beatDivisions = d;
        // Set along with beatDivisions before any rhythm is rolled, since Beat303Rhythm takes its
        // step count and offsets from them.
        stepOffset = 1f / d;
        var loop = InitBeatInstances(loopBeatCount);
        switch (rhythmMode)
        {
            case RhythmMode3x3.SixteenthScatters:
                for (int j = 0; j < loop.Length; j++) loop[j] = Beat303Rhythm();
                break;
            case RhythmMode3x3.Snareish:
                BeatRhythmSnare(loop);
                break;
            case RhythmMode3x3.FollowOther:
                BeatRhythmFollow(loop);
                break;
        }
        TrimBeat(loop, densityTrimInnerLoop);
        loop = ApplyRhythmTimeScale(loop, rhythmTimeScale);
        // Length of the harmony cycle in beats, 16 by default. The rhythm loop repeats inside it,
        // but each repeat is pitched against its own chords.
        int h = Math.Max((harmonicHub?.barsInSequence ?? 4) * (masterClock?.beatsPerBar ?? 4), 1);
        var harmonic = new BeatInstance[h];
        for (int i = 0; i < h; i++) harmonic[i] = Beat303Pitch(loop.Length == 0 ? new BeatInstance() : loop[i % loop.Length], i * beatDivisions);
        int total = masterClock?.totalBeatsPerSection ?? 64;
        var section = new BeatInstance[total];
        // Each section beat gets its own duplicate, because trimming, fills and durations then
        // change beats individually.
        for (int i = 0; i < total; i++) section[i] = DuplicateBeatInstance(harmonic[i % h]);
        beatInstances = TrimBeat(section, densityTrimFullSequence);
        if (fillMode == FillMode3x3.Reroll)
            foreach (int j in masterClock?.fillbeats ?? [])
                if (j >= 0 && j < total) beatInstances[j] = Beat303Pitch(Beat303Rhythm(), (j * beatDivisions) % h);
        // Must come last, since a length depends on the neighbouring notes that remain after
        // trimming and fills.
        ComputeDurations(beatInstances, d);
    }

    /// <summary>Every note's length in steps: 0.85, reaching 0.35 of a step into a tied next note, or a soft last note's gap × velocity.</summary>
    public void ComputeDurations(BeatInstance[] section, int d)
    {
        int n = section.Length;
        for (int b = 0; b < n; b++)
        {
            var beat = section[b];
            for (int k = 0; k < beat.Count; k++)
            {
                float x = beat.noteFractionOffsets[k];
                float duration = MinSteps;
                if (k == beat.Count - 1)
                {
                    // The last note of a beat looks into the next beat, and the section's last
                    // beat looks at its first, as the section loops.
                    var nb = section[(b + 1) % n];
                    // The added 1 crosses the beat line: from offset 0.75 to a tied note at 0 with
                    // 4 divisions is 1 step, so the length is 1.35.
                    if (nb.Count > 0 && nb.ties[0]) duration = (nb.noteFractionOffsets[0] + 1f - x) * d + TieOverlapSteps;
                    else
                    {
                        float q = FindNextNoteAddress(section, b, x);
                        // Velocity scales the gap, so an accented note at velocity 1 fills it. At
                        // velocity 0.4 a gap of 5 steps gives 2, and a gap of 2 gives 0.8, which
                        // is raised to 0.85.
                        duration = MathF.Max(GetStepsCountBetweenNotes(x + b, q, n) * beat.velocities[k], MinSteps);
                    }
                }
                else if (beat.ties[k + 1]) duration = (beat.noteFractionOffsets[k + 1] - x) * d + TieOverlapSteps;
                if (VerboseDebug) Log.Info("[Module3x3] Generating 3x3 note duration, steps = " + duration);
                beat.stepsDuration[k] = duration;
            }
        }
    }

    /// <summary>
    /// Without a harmonic hub the transposition is taken for 0.
    /// </summary>
    public override void ProcessBeat() => ProcessBeat3x3(clipsBass, clipsOctave, HarmonicHub.GetTranspose(harmonicHub?.transpose ?? 0));
}
