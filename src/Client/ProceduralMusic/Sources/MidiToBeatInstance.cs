using Runtime.Logging;

namespace Client.ProceduralMusic.Sources;

/// <summary>
/// Plays sequences converted from MIDI files when the scene was authored (the music data tool writes them) and stored
/// with the scene; at run time it only picks one.
/// </summary>
public sealed class MidiToBeatInstance : InjectableGenerator
{
    public List<MIDISource> srcMIDI = [];
    public int enteredNotes;
    public int foundNotes;
    public int dataFoundStartingFromBeatNumber;
    public List<MIDISrcedBeatInstance> MIDISrcedBeatInstances = [];
    public List<MIDINote> noteOns = [];
    public List<MIDINote> noteOffs = [];

    public override void GenerateInjectable()
    {
        int index = sequenceIndex;
        if (index < 0)
        {
            if (MIDISrcedBeatInstances.Count == 0)
            {
                Log.Error("[MidiToBeatInstance] MIDI file not found at index " + index);
                return;
            }
            index = (masterClock?.Random ?? new Shared.MusicRandom()).Range(0, MIDISrcedBeatInstances.Count);
        }
        if (index >= MIDISrcedBeatInstances.Count)
        {
            Log.Error("[MidiToBeatInstance] MIDI file not found at index " + index);
            return;
        }
        var entry = MIDISrcedBeatInstances[index];
        // A stored sequence is played only when it holds beats; an empty one keeps the previous sequence.
        if (entry.beatInstances is { Length: > 0 } sequence) beatInstances = sequence;
        else Log.Error("[MidiToBeatInstance] MIDI file not found: " + entry.filePath);
    }
}
