using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.Sources;

/// <summary>What a piano roll's lanes feed.</summary>
public enum PianoRollOutputType
{
    Percussion = 0,
    SynthMono = 1,
    SynthPoly = 2,
    LoopChopper = 3,
}

/// <summary>How a piano roll's lanes become pitches.</summary>
public enum PianoRollPitchMode
{
    TonalScaleRaw = 0,
    TonalScaleFollowChords = 1,
    RawPitch = 2,
}

/// <summary>One note on a piano roll's grid: its lane row, start and length in steps.</summary>
public sealed class PianoRollNote
{
    public int pitch;
    public float time;
    public float length;
    public float velocity = 0.75f;
}

/// <summary>One grid of notes with its time scale, pitch mode and length.</summary>
public sealed class PianoRollSequence
{
    public List<PianoRollNote> notes = [];
    public RhythmTimeScaleExtended rhythmTimeScale = RhythmTimeScaleExtended.CoreTime;
    public PianoRollPitchMode sequencePitchMode = PianoRollPitchMode.TonalScaleRaw;
    public int stepCount = 16;
    public int divisionsPerBeat = 4;
    public int octaveOffset;
    public int srcLoopBeatLength = 4;
}
