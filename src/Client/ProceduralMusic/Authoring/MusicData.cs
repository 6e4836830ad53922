using System.Text.Json;
using Client.ProceduralMusic.Modifiers;
using Client.ProceduralMusic.Samples;
using Client.ProceduralMusic.Sources;

namespace Client.ProceduralMusic.Authoring;

/// <summary>
/// The music scenes' authored data, built from code: small MIDI riffs of our own written from note lists
/// ("music/midi/NAME.mid"), converted into the stored sequences the generative scene's MIDI source plays
/// ("music/midi/riffs.json"), and the loop presets of its loop player built from the loop clips
/// ("music/loops/presets.json"). The tool (tools/musicdata) writes them; a test compares a fresh build with the committed files.
/// </summary>
public static class MusicData
{
    public const float Bpm = 124f;
    public const int BeatsPerBar = 4, DivisionsPerBeat = 4;

    /// <summary>The clips' root note: C2.</summary>
    public const int RootNote = 36;

    /// <summary>Riffs in C minor (the scene's Aeolian harmony on C): name → notes (start beat, length, note, velocity).</summary>
    public static readonly (string Name, MidiFile.Note[] Notes)[] Riffs =
    [
        ("riff_climb", [
            new(0, 0.5, 36, 110), new(0.75, 0.25, 39, 80), new(1.5, 0.5, 43, 100), new(2.5, 0.5, 46, 90), new(3, 0.75, 48, 110),
            new(4, 0.5, 44, 105), new(4.75, 0.25, 43, 80), new(5.5, 0.5, 41, 95), new(6.5, 1, 39, 100), new(7.5, 0.5, 43, 70),
        ]),
        ("riff_pulse", [
            new(0, 0.25, 36, 120), new(0.5, 0.25, 36, 70), new(1, 0.25, 43, 100), new(1.75, 0.25, 36, 80), new(2.5, 0.5, 39, 100),
            new(3.5, 0.25, 41, 90), new(4, 0.25, 36, 120), new(4.5, 0.25, 48, 80), new(5, 0.5, 46, 95), new(6, 0.5, 43, 100), new(7, 0.5, 39, 90),
        ]),
    ];

    /// <summary>The loop clips the loop player's presets are built from.</summary>
    public static readonly string[] LoopClips = [TonalSamples.PathOf("drum_loop")];

    public static string MidiPath(string name) => "music/midi/" + name + ".mid";

    public const string RiffLibrary = "music/midi/riffs.json";
    public const string LoopPresets = "music/loops/presets.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = true, IgnoreReadOnlyProperties = true };

    /// <summary>Every file of the data, by resource path, as it must be committed.</summary>
    public static SortedDictionary<string, byte[]> Build(Func<string, double> clipSeconds)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var library = new List<MIDISrcedBeatInstance>();
        foreach (var (name, notes) in Riffs)
        {
            var bytes = MidiFile.Write(notes, Bpm);
            files[MidiPath(name)] = bytes;
            // The stored sequence is converted back from the file itself, as the authoring step does with any file.
            var (read, ticks) = MidiFile.Read(bytes, MidiPath(name));
            var settings = new MIDISource { midiFileInputObj = MidiPath(name), channelFilter = 1, loopBarCount = 2, applyPitch = true };
            library.Add(new MIDISrcedBeatInstance { filePath = MidiPath(name), beatInstances = MidiFile.ToBeatInstances(read, ticks, settings, BeatsPerBar, DivisionsPerBeat, RootNote) });
        }
        files[RiffLibrary] = JsonSerializer.SerializeToUtf8Bytes(library, Json);
        var presets = LoopClips.Select(path => new Dictionary<string, object>
        {
            ["applyClip"] = true, ["applyLoopBarCount"] = true, ["applyBaseVolume"] = true, ["audioClip"] = path,
            ["loopBarCount"] = (float)AddLoopModifierInstance.BarCount(clipSeconds(path), Bpm, snap: true), ["baseVolume"] = 0.75f,
        }).ToList();
        files[LoopPresets] = JsonSerializer.SerializeToUtf8Bytes(presets, Json);
        return files;
    }
}
