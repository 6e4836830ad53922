using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.Sources;

/// <summary>One note of a MIDI file as the authoring tool reads it.</summary>
public sealed class MIDINote
{
    public float velocity;
    public int noteNumber;
    public int beatIndex;
    public float noteOffset;
}

/// <summary>The authoring settings of one MIDI file.</summary>
public sealed class MIDISource
{
    public string? midiFileInputObj;
    public int channelFilter = 1;
    public int loopBarCount = 8;
    public int assessClipFromBeat;
    public bool applyPitch = true;
    public int semitoneTranspose;
    public bool init;
}

/// <summary>A sequence converted from a MIDI file when the scene was authored, with the file it came from.</summary>
public sealed class MIDISrcedBeatInstance
{
    public string filePath = "";
    public BeatInstance[]? beatInstances;
}
