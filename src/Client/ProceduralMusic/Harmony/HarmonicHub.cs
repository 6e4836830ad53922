using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.ProceduralMusic.Harmony;

/// <summary>
/// The music scene's harmony: the current scale as a table of pitch multipliers over three octaves and a chord
/// sequence of a few bars, with the chord in force at every step. Generated on the first frame and again when the
/// arrangement asks for a harmonic change. A sequence is built into locals and swapped whole, so readers on the main
/// thread see the old or the new one, never a mixture.
/// </summary>
public sealed class HarmonicHub : Component
{
    /// <summary>The equal-tempered semitone ratio, as the engine has always rounded it.</summary>
    public const float Semitone = 1.059463f;

    private static readonly string[] NoteNames = ["c", "c+", "d", "d+", "e", "f", "f+", "g", "g+", "a", "a+", "b", "C"];

    public bool useInjectedSequence;

    /// <summary>A source of injected chords: one beat instance per beat (the injectable note sources hand theirs over here).</summary>
    public Generator? injectableSrc;

    public TonalScale scale = TonalScale.Ionian;
    public int transpose;
    public bool startOnRootChord = true;
    public (int Min, int Max) chordCount = (3, 4);
    public int barsInSequence = 4;
    public float proportionChordsBeatOne = 0.5f;
    public (int Min, int Max) extensionCount = (2, 4);
    public bool homogenousExtensions;
    public List<ChordExtensionStack> chordExtensionStacks = [];

    public MasterClock? masterClock;
    public bool init;
    public float[] pitches = [];
    public Chord[] chordSequence = [];
    public Chord[] chordSequencePerStepRef = [];
    public ChordExtensionStack? extensionStackInUse;
    public bool runScaleChecks;

    private MusicRandom _fallbackRandom = new(1);

    private MusicRandom Random => masterClock?.Random ?? _fallbackRandom;

    protected override void Awake()
    {
        masterClock ??= MusicScene.Find<MasterClock>(this);
        Validate();
        if (runScaleChecks) RunScaleChecks();
    }

    protected override void Update()
    {
        if (init) return;
        init = true;
        GenerateSequence();
    }

    /// <summary>Editor validation: ranges kept, the default stack added when there is none. The scene loader runs it.</summary>
    public void Validate()
    {
        chordCount = (Math.Clamp(chordCount.Min, 1, 32), Math.Clamp(chordCount.Max, 1, 32));
        extensionCount = (Math.Clamp(extensionCount.Min, 0, 7), Math.Clamp(extensionCount.Max, 0, 7));
        barsInSequence = Math.Clamp(barsInSequence, 1, 64);
        if (chordExtensionStacks.Count == 0) chordExtensionStacks.Add(ChordExtensionStack.Default());
        foreach (var stack in chordExtensionStacks)
            for (int i = 0; i < stack.chordExtensions.Count; i++) stack.chordExtensions[i] = Math.Clamp(stack.chordExtensions[i], 0, 19);
    }

    /// <summary>The equal-tempered ratio of a transposition by <paramref name="transpose"/> semitones.</summary>
    public static float GetTranspose(float transpose) => MathF.Pow(Semitone, transpose);

    public static List<int> StepsMaj() => [1, 2, 2, 1, 2, 2, 2];

    public static List<int> StepsMelodMin() => [1, 2, 1, 2, 2, 2, 2];

    /// <summary>Rotation <paramref name="startOffset"/> of a seven-step cycle, as 0 followed by the six intervals after it.</summary>
    public static List<int> ScaleBuilder(int startOffset, List<int> steps)
    {
        int n = steps.Count;
        var result = new List<int>(n) { 0 };
        for (int i = 1; i < n; i++) result.Add(steps[MusicMath.Repeat(startOffset + i, n)]);
        return result;
    }

    /// <summary>The step list of the current scale.</summary>
    public List<int> ScaleSteps() => ScaleStepsOf(scale);

    public static List<int> ScaleStepsOf(TonalScale scale) => (int)scale switch
    {
        >= 0 and <= 6 => ScaleBuilder((int)scale, StepsMaj()),
        7 => [0, 2, 1, 2, 1, 2, 1],
        >= 8 and <= 14 => ScaleBuilder((int)scale - 8, StepsMelodMin()),
        _ => [0, 2, 2, 2, 2, 2],
    };

    /// <summary>Three octaves of the scale as pitch multipliers: 3n entries for n degrees.</summary>
    public static float[] StepsToPitches(List<int> scaleSteps)
    {
        int n = scaleSteps.Count;
        var table = new float[n * 3];
        float p = 1f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) p *= MathF.Pow(Semitone, scaleSteps[i]);
            table[i] = p;
            table[i + n] = p * 2f;
            table[i + 2 * n] = p * 4f;
        }
        return table;
    }

    /// <summary>Builds the pitch table from the scale, then the chord sequence, injected or procedural.</summary>
    public void GenerateSequence()
    {
        var steps = ScaleSteps();
        pitches = StepsToPitches(steps);
        if (useInjectedSequence && injectableSrc?.beatInstances is { Length: > 0 } injected) GenerateSequenceInjected(injected);
        else GenerateSequenceProcGen(steps.Count);
    }

    private int DivisionsPerBeat => masterClock?.divisionsPerBeat ?? 4;

    private int BeatsPerBar => masterClock?.beatsPerBar ?? 4;

    private void GenerateSequenceProcGen(int n)
    {
        var random = Random;
        int c = random.Range(chordCount.Min, chordCount.Max);
        int d = DivisionsPerBeat, perBar = d * BeatsPerBar;
        int s = perBar * barsInSequence;
        var sequence = new Chord[Math.Max(c, 1)];
        sequence[0] = NewChord(startOnRootChord ? 0 : random.Range(0, n), 0, s);
        int k = (int)MathF.Min(proportionChordsBeatOne * c, barsInSequence);
        var barStarts = OneDropChordStartSteps(s, perBar);
        var fractal = FractalChordStartSteps(s, perBar, d);
        for (int i = 1; i < c; i++)
        {
            int step;
            if (i < k && barStarts.Count > 0)
            {
                int pick = random.Range(0, barStarts.Count);
                step = barStarts[pick];
                barStarts.RemoveAt(pick);
            }
            else if (fractal.Count > 0)
            {
                float u = random.Value;
                int index = Math.Min((int)(u * u * u * u * fractal.Count), fractal.Count - 1);
                step = fractal[index];
                RemoveStepFromFractalList(fractal, step);
            }
            else step = 0;
            sequence[i] = NewChord(random.Range(0, n), step, 0);
        }
        var chords = SortAndTrimSequence(sequence, s);
        for (int i = 0; i < chords.Length; i++)
            chords[i].stepDuration = (i + 1 < chords.Length ? chords[i + 1].startStep : s) - chords[i].startStep;
        if (!chords.Any(ch => ch.chord[0] == 1f))
        {
            int b = random.Range(0, chords.Length);
            chords[b].chord[0] = pitches[b];
        }
        var stackInUse = chordExtensionStacks[random.Range(0, chordExtensionStacks.Count)];
        foreach (var chord in chords)
        {
            int m = random.Range(extensionCount.Min, extensionCount.Max);
            var stack = homogenousExtensions ? stackInUse : chordExtensionStacks[random.Range(0, chordExtensionStacks.Count)];
            for (int e = 0; e < Math.Min(m, stack.chordExtensions.Count); e++)
            {
                // A designer's stack may reach beyond the three octaves: it wraps back into the table.
                int index = MusicMath.Repeat(chord.rootIndex + stack.chordExtensions[e] - 1, pitches.Length);
                chord.chord.Add(pitches[Math.Min(index, pitches.Length - 1)]);
            }
        }
        extensionStackInUse = stackInUse;
        chordSequence = chords;
        chordSequencePerStepRef = ChordSequencePerStepRefList(chords);
    }

    private void GenerateSequenceInjected(BeatInstance[] source)
    {
        int d = DivisionsPerBeat;
        int length = barsInSequence * BeatsPerBar;
        var beats = ValidateInjectedSequence(source, length);
        var list = new List<Chord>();
        for (int i = 0; i < beats.Length; i++)
        {
            var beat = beats[i];
            for (int j = 0; j < beat.noteFractionOffsets.Count; j++)
            {
                int t = (int)(beat.noteFractionOffsets[j] * d + d * i);
                float p = beat.pitches[j];
                int found = DoChordsHaveTimeStamp(list, t);
                if (found >= 0)
                {
                    if (!list[found].chord.Contains(p)) list[found].chord.Add(p);
                }
                else list.Add(NewChordFromMIDI(p, t));
            }
        }
        NormalisePitchRange(list);
        ComputeChordDurations(list, length);
        var chords = list.ToArray();
        chordSequence = chords;
        chordSequencePerStepRef = ChordSequencePerStepRefList(chords);
    }

    public Chord NewChord(int root, int start, int duration) => new()
    {
        chord = [pitches.Length > 0 ? pitches[Math.Clamp(root, 0, pitches.Length - 1)] : 1f], rootIndex = root, startStep = start,
        stepDuration = duration, init = true,
    };

    public static Chord NewChordFromMIDI(float pitch, int start) => new() { chord = [pitch], rootIndex = 0, startStep = start, stepDuration = -1, init = true };

    /// <summary>Every bar start in 1 .. <paramref name="stepsToFill"/> − 1.</summary>
    public static List<int> OneDropChordStartSteps(int stepsToFill, int stepsPerBar)
    {
        var list = new List<int>();
        for (int s = 1; s < stepsToFill; s++)
            if (stepsPerBar > 0 && s % stepsPerBar == 0) list.Add(s);
        return list;
    }

    /// <summary>The candidate start steps by rhythmic weight: bar starts, half bars, beats, half beats (beats twice), the rest.</summary>
    public static List<int> FractalChordStartSteps(int stepsToFill, int stepsPerBar, int divisionsPerBeat)
    {
        int p = stepsPerBar, h = (int)(p * 0.5f), q = (int)(divisionsPerBeat * 0.5f);
        var list = new List<int>();
        bool BarStart(int s) => p > 0 && s % p == 0;
        bool Multiple(int s, int of) => of > 0 && s % of == 0;
        for (int s = 1; s < stepsToFill; s++)
            if (BarStart(s)) list.Add(s);
        if (stepsToFill > 1)
        {
            for (int s = 1; s < stepsToFill; s++)
                if (Multiple(s, h) && !BarStart(s)) list.Add(s);
            for (int s = 1; s < stepsToFill; s++)
                if (Multiple(s, divisionsPerBeat) && !Multiple(s, h) && !BarStart(s)) list.Add(s);
            for (int s = 1; s < stepsToFill; s++)
                if (Multiple(s, q) && !Multiple(s, h) && !BarStart(s)) list.Add(s);
        }
        for (int s = 1; s < stepsToFill; s++)
            if (!list.Contains(s)) list.Add(s);
        return list;
    }

    /// <summary>Removes every occurrence of <paramref name="step"/>.</summary>
    public static void RemoveStepFromFractalList(List<int> list, int step) => list.RemoveAll(s => s == step);

    /// <summary>The chords placed at their start steps (a later chord replaces an earlier one at the same step), in step order.</summary>
    public static Chord[] SortAndTrimSequence(Chord[] sequence, int stepsToFill)
    {
        var slots = new Chord?[Math.Max(stepsToFill, 1)];
        foreach (var chord in sequence)
            if (chord is not null && chord.startStep >= 0 && chord.startStep < slots.Length) slots[chord.startStep] = chord;
        return [.. slots.OfType<Chord>()];
    }

    /// <summary>The injected sequence fitted to <paramref name="targetLength"/> beats: looped when shorter, cut when longer.</summary>
    public static BeatInstance[] ValidateInjectedSequence(BeatInstance[] injected, int targetLength)
    {
        if (injected.Length == targetLength) return injected;
        var result = new BeatInstance[targetLength];
        for (int i = 0; i < targetLength; i++) result[i] = BeatInstance.DuplicateBeatInstance(injected[i % injected.Length]);
        return result;
    }

    /// <summary>The index of the first chord starting at <paramref name="timeStamp"/>, or −1.</summary>
    public static int DoChordsHaveTimeStamp(List<Chord> chords, int timeStamp) => chords.FindIndex(c => c.startStep == timeStamp);

    /// <summary>Doubles every pitch when the mean root is below 0.5, halves them above 1.85.</summary>
    public static void NormalisePitchRange(List<Chord> chords)
    {
        if (chords.Count == 0) return;
        float mean = chords.Average(c => c.chord[0]);
        float factor = mean < 0.5f ? 2f : mean > 1.85f ? 0.5f : 1f;
        if (factor == 1f) return;
        foreach (var c in chords)
            for (int i = 0; i < c.chord.Count; i++) c.chord[i] *= factor;
    }

    public void ComputeChordDurations(List<Chord> chords, int beatCount)
    {
        int end = beatCount * DivisionsPerBeat;
        for (int i = 0; i < chords.Count; i++)
            chords[i].stepDuration = (i + 1 < chords.Count ? chords[i + 1].startStep : end) - chords[i].startStep;
    }

    /// <summary>Each chord repeated for its duration in steps, in order.</summary>
    public static Chord[] ChordSequencePerStepRefList(Chord[] sequence)
    {
        var list = new List<Chord>();
        foreach (var chord in sequence)
            for (int i = 0; i < chord.stepDuration; i++) list.Add(chord);
        return [.. list];
    }

    /// <summary>The note name of a semitone count from c.</summary>
    public static string RefScale(int scaleVal) => scaleVal >= 0 && scaleVal < NoteNames.Length ? NoteNames[scaleVal] : "note too high?";

    /// <summary>Logs every scale's degrees as note names; leaves <see cref="scale"/> at the last mode.</summary>
    public void RunScaleChecks()
    {
        foreach (var value in Enum.GetValues<TonalScale>())
        {
            scale = value;
            int sum = 0;
            var steps = ScaleSteps();
            for (int i = 0; i < steps.Count; i++)
            {
                sum += steps[i];
                if (masterClock?.verboseDebug == true)
                    Log.Info("[HarmonicHub] scale = " + value + " scaleVal = " + i + " note = " + RefScale(sum));
            }
        }
    }
}
