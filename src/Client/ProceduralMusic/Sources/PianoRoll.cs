using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Logging;
using static Client.ProceduralMusic.Modules.BeatInstance;

namespace Client.ProceduralMusic.Sources;

/// <summary>
/// Note sequences edited on a grid of lanes and steps, turned into beat instances for percussion lanes (rows counted
/// downwards), a mono or poly synth (lanes into the pitch table, raw semitones or chord tones), or a loop chopper
/// (each lane a slice start of the chopped loop).
/// </summary>
public sealed class PianoRoll : InjectableGenerator
{
    public PianoRollOutputType outputType = PianoRollOutputType.Percussion;
    public int editingSequenceIndex;
    public int numKeys = 7;
    public int pageSize = 16;
    public HarmonicHub? harmonicHub;
    public List<PianoRollSequence> sequences = [];
    public bool liveUpdate = true;
    public int pendingChangesCount;

    private MusicRandom Random => masterClock?.Random ?? _fallback;

    private readonly MusicRandom _fallback = new(1);

    protected override void OnEnable()
    {
        if (outputType == PianoRollOutputType.Percussion) UpdateOutputs();
        else outputs.Clear();
    }

    protected override void Update()
    {
        if (!liveUpdate || pendingChangesCount <= 0) return;
        pendingChangesCount = 0;
        if (masterClock?.verboseDebug == true) Log.Info("[PianoRoll] cooking piano roll sequence changes");
        if (sequenceIndex >= 0) SequenceToBeatInstances(sequenceIndex);
    }

    /// <summary>Editor validation: one sequence when there is none; the editing index wrapped into the list.</summary>
    public void Validate()
    {
        if (sequences.Count == 0)
            sequences.Add(new PianoRollSequence
            {
                stepCount = masterClock != null ? masterClock.divisionsPerBeat * masterClock.beatsPerBar : 16, divisionsPerBeat = 4, srcLoopBeatLength = 4,
            });
        editingSequenceIndex = MusicMath.Repeat(editingSequenceIndex, sequences.Count) % sequences.Count;
    }

    public override void GenerateInjectable()
    {
        int seq = sequenceIndex;
        if (seq < 0)
        {
            Random.Range(0, sequences.Count);
            seq = Random.Range(0, sequences.Count);
        }
        SequenceToBeatInstances(seq);
    }

    /// <summary>Turns sequence <paramref name="seq"/> into beat instances; an index outside the list does nothing.</summary>
    public void SequenceToBeatInstances(int seq)
    {
        if (seq < 0 || seq >= sequences.Count) return;
        if (harmonicHub != null && harmonicHub.pitches.Length == 0) harmonicHub.GenerateSequence();
        var sequence = sequences[seq];
        float m = SoundModule.GetRhythmTimeMult(sequence.rhythmTimeScale);
        int d = Math.Max(sequence.divisionsPerBeat, 1);
        int beats = Math.Max((int)MathF.Floor((sequence.stepCount / d) / m), 1);
        var result = InitBeatInstances(beats);
        for (int n = 0; n < sequence.notes.Count; n++)
        {
            var note = sequence.notes[n];
            if (note.pitch >= numKeys) continue;
            float r = note.time / d / m;
            int b = (int)MathF.Floor(r);
            if (b < 0 || b >= beats) continue;
            int output = outputType == PianoRollOutputType.Percussion ? numKeys - 1 - note.pitch : 0;
            float pitch = GetPitchfromInstrumentType(sequence.sequencePitchMode, note.pitch) * HarmonicHub.GetTranspose(sequence.octaveOffset * 12);
            bool tie = outputType == PianoRollOutputType.SynthMono && GetTieStatus(sequence, note.time, n);
            double clipStart = outputType == PianoRollOutputType.LoopChopper
                ? note.pitch / (double)(Math.Max(sequence.srcLoopBeatLength, 1) * (masterClock?.divisionsPerBeat ?? 4))
                : 0;
            AddNoteToBeatInstance(result[b], r - b, output, pitch, note.velocity, tie, note.length / m, clipStart);
        }
        beatInstances = result;
        pendingPostProcess = true;
    }

    /// <summary>The pitch of a lane by the sequence's mode; chord-following lanes stay lane numbers for the modules to resolve.</summary>
    public float GetPitchfromInstrumentType(PianoRollPitchMode mode, int laneIndex)
    {
        generatorPitchMode = PitchMode.Direct;
        if (outputType is PianoRollOutputType.Percussion or PianoRollOutputType.LoopChopper) return 1f;
        switch (mode)
        {
            case PianoRollPitchMode.TonalScaleFollowChords:
                generatorPitchMode = PitchMode.Deferred;
                return laneIndex;
            case PianoRollPitchMode.RawPitch:
                return HarmonicHub.GetTranspose(laneIndex);
            default:
                var table = harmonicHub?.pitches ?? [];
                return table.Length == 0 ? 1f : table[MusicMath.Repeat(laneIndex, table.Length) % table.Length];
        }
    }

    /// <summary>True when the note's start lies strictly inside another note of the sequence (never for the first note).</summary>
    public bool GetTieStatus(PianoRollSequence sequence, float refNoteID, int noteIndex)
    {
        if (noteIndex == 0) return false;
        for (int i = 0; i < sequence.notes.Count; i++)
        {
            if (i == noteIndex) continue;
            var other = sequence.notes[i];
            if (refNoteID > other.time && refNoteID < other.time + other.length) return true;
        }
        return false;
    }

    public void AddNoteToSequence(int seqIndex, PianoRollNote note)
    {
        sequences[seqIndex].notes.Add(note);
        pendingChangesCount++;
    }

    public void AddNoteToSequence(int seqIndex, int pitch, float time, float velocity, float length) =>
        AddNoteToSequence(seqIndex, new PianoRollNote { pitch = pitch, time = time, velocity = velocity, length = length });

    public void RemoveNoteIndexFromSequence(int seqIndex, int noteIndex)
    {
        sequences[seqIndex].notes.RemoveAt(noteIndex);
        pendingChangesCount++;
    }

    public void RemoveNoteFromSequence(int seqIndex, PianoRollNote note)
    {
        sequences[seqIndex].notes.Remove(note);
        pendingChangesCount++;
    }

    /// <summary>Keeps one output per module that injects from this roll, remembering lanes of modules that left.</summary>
    public void UpdateOutputs()
    {
        for (int i = outputs.Count - 1; i >= 0; i--)
        {
            var output = outputs[i];
            if (output.targetModule is not { IsAlive: true } module || !ReferenceEquals(module.injectableSrc, this))
            {
                outputs.RemoveAt(i);
                continue;
            }
            output.laneNum = Math.Clamp(output.laneNum, 0, 15);
            if (!outputsCache.Any(c => ReferenceEquals(c.targetModule, module))) outputsCache.Add(output);
        }
        if (!IsAlive) return;
        foreach (var module in MusicScene.FindAll<SoundModule>(this))
        {
            if (!ReferenceEquals(module.injectableSrc, this) || outputs.Any(o => ReferenceEquals(o.targetModule, module))) continue;
            var cached = outputsCache.FirstOrDefault(c => ReferenceEquals(c.targetModule, module));
            outputs.Add(cached ?? new OutputMetaData { targetModule = module, laneNum = 0, laneColor = Random.ColorHSV() });
        }
    }
}
