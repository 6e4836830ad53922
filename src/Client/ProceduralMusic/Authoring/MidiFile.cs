using System.Buffers.Binary;
using Client.ProceduralMusic.Sources;

namespace Client.ProceduralMusic.Authoring;

/// <summary>
/// Standard MIDI files of one track (format 0), as the music data tool writes and reads them: note-on and note-off
/// events with running status, tempo and end-of-track meta events. Anything else in a file is skipped by its length.
/// </summary>
public static class MidiFile
{
    /// <summary>Ticks per quarter note of the files the tool writes.</summary>
    public const int TicksPerBeat = 480;

    /// <summary>One note to write: start and length in beats, MIDI note number, velocity 1..127, channel 1..16.</summary>
    public readonly record struct Note(double StartBeats, double LengthBeats, int NoteNumber, int Velocity, int Channel = 1);

    /// <summary>One note read back: its channel, ticks and velocity.</summary>
    public readonly record struct ReadNote(int Channel, int NoteNumber, int Velocity, long OnTick, long OffTick);

    public static byte[] Write(IReadOnlyList<Note> notes, float bpm)
    {
        var events = new List<(long Tick, int Order, byte[] Data)>();
        foreach (var n in notes)
        {
            long on = (long)Math.Round(n.StartBeats * TicksPerBeat), off = (long)Math.Round((n.StartBeats + n.LengthBeats) * TicksPerBeat);
            byte ch = (byte)Math.Clamp(n.Channel - 1, 0, 15);
            events.Add((on, 1, [(byte)(0x90 | ch), (byte)Math.Clamp(n.NoteNumber, 0, 127), (byte)Math.Clamp(n.Velocity, 1, 127)]));
            events.Add((off, 0, [(byte)(0x80 | ch), (byte)Math.Clamp(n.NoteNumber, 0, 127), 0]));
        }
        events.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
        var track = new List<byte>();
        int tempo = (int)Math.Round(60_000_000.0 / bpm);
        WriteVarLen(track, 0);
        track.AddRange([0xFF, 0x51, 0x03, (byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo]);
        long last = 0;
        foreach (var (tick, _, data) in events)
        {
            WriteVarLen(track, tick - last);
            track.AddRange(data);
            last = tick;
        }
        WriteVarLen(track, 0);
        track.AddRange([0xFF, 0x2F, 0x00]);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange([0, 0, 0, 6, 0, 0, 0, 1, (byte)(TicksPerBeat >> 8), (byte)(TicksPerBeat & 0xFF)]);
        file.AddRange("MTrk"u8.ToArray());
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, track.Count);
        file.AddRange(length);
        file.AddRange(track);
        return [.. file];
    }

    private static void WriteVarLen(List<byte> output, long value)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) stack.Push((byte)((value & 0x7F) | 0x80));
        output.AddRange(stack);
    }

    /// <summary>The notes of every track and the file's ticks per beat.</summary>
    /// <exception cref="InvalidDataException">The data is not a standard MIDI file or ends inside an event.</exception>
    public static (List<ReadNote> Notes, int TicksPerBeat) Read(byte[] data, string origin)
    {
        if (data.Length < 14 || data[0] != 'M' || data[1] != 'T' || data[2] != 'h' || data[3] != 'd')
            throw new InvalidDataException($"[MidiFile] {origin}: not a standard MIDI file");
        int division = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(12));
        if ((division & 0x8000) != 0) throw new InvalidDataException($"[MidiFile] {origin}: time-code divisions are not supported");
        var notes = new List<ReadNote>();
        int pos = 8 + BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 4));
            bool isTrack = data[pos] == 'M' && data[pos + 1] == 'T' && data[pos + 2] == 'r' && data[pos + 3] == 'k';
            int start = pos + 8, end = start + length;
            if (end > data.Length) throw new InvalidDataException($"[MidiFile] {origin}: a chunk runs past the end of the file");
            if (isTrack) ReadTrack(data, start, end, notes, origin);
            pos = end;
        }
        notes.Sort((a, b) => a.OnTick != b.OnTick ? a.OnTick.CompareTo(b.OnTick) : a.NoteNumber.CompareTo(b.NoteNumber));
        return (notes, division);
    }

    private static void ReadTrack(byte[] data, int pos, int end, List<ReadNote> notes, string origin)
    {
        long tick = 0;
        byte status = 0;
        var open = new Dictionary<(int, int), (long Tick, int Velocity)>();
        while (pos < end)
        {
            tick += ReadVarLen(data, ref pos, end, origin);
            if (pos >= end) break;
            if (data[pos] >= 0x80) status = data[pos++];
            if (status == 0xFF)
            {
                pos++;
                int len = (int)ReadVarLen(data, ref pos, end, origin);
                pos += len;
                continue;
            }
            if (status is 0xF0 or 0xF7)
            {
                int len = (int)ReadVarLen(data, ref pos, end, origin);
                pos += len;
                continue;
            }
            int kind = status & 0xF0, channel = (status & 0x0F) + 1;
            int size = kind is 0xC0 or 0xD0 ? 1 : 2;
            if (pos + size > end) throw new InvalidDataException($"[MidiFile] {origin}: the track ends inside an event");
            int a = data[pos], b = size > 1 ? data[pos + 1] : 0;
            pos += size;
            if (kind == 0x90 && b > 0) open[(channel, a)] = (tick, b);
            else if ((kind == 0x80 || (kind == 0x90 && b == 0)) && open.Remove((channel, a), out var on))
                notes.Add(new ReadNote(channel, a, on.Velocity, on.Tick, tick));
        }
    }

    private static long ReadVarLen(byte[] data, ref int pos, int end, string origin)
    {
        long value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (pos >= end) throw new InvalidDataException($"[MidiFile] {origin}: the track ends inside a length");
            byte b = data[pos++];
            value = (value << 7) | (uint)(b & 0x7F);
            if ((b & 0x80) == 0) return value;
        }
        throw new InvalidDataException($"[MidiFile] {origin}: a length longer than four bytes");
    }

    /// <summary>
    /// The notes of a file as a stored sequence of <see cref="MIDISource.loopBarCount"/> bars from its settings: the channel
    /// filter (−1 all), the start beat, and pitches as rate multipliers of the clip's root note <paramref name="rootNote"/>
    /// transposed by the semitones (or 1 when pitch is not applied). Durations are in steps of <paramref name="divisionsPerBeat"/>.
    /// </summary>
    public static Modules.BeatInstance[] ToBeatInstances(List<ReadNote> notes, int ticksPerBeat, MIDISource settings, int beatsPerBar, int divisionsPerBeat, int rootNote)
    {
        int beats = Math.Max(settings.loopBarCount * beatsPerBar, 1);
        var result = Modules.BeatInstance.InitBeatInstances(beats);
        foreach (var n in notes)
        {
            if (settings.channelFilter >= 0 && n.Channel != settings.channelFilter) continue;
            double at = (double)n.OnTick / ticksPerBeat - settings.assessClipFromBeat;
            int beat = (int)Math.Floor(at);
            if (beat < 0 || beat >= beats) continue;
            float pitch = settings.applyPitch ? Harmony.HarmonicHub.GetTranspose(n.NoteNumber - rootNote + settings.semitoneTranspose) : 1f;
            float steps = (float)((n.OffTick - n.OnTick) / (double)ticksPerBeat * divisionsPerBeat);
            Modules.BeatInstance.AddNoteToBeatInstance(result[beat], (float)(at - beat), 0, pitch, n.Velocity / 127f, false, steps, 0);
        }
        return result;
    }
}
