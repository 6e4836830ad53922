/*
 * Checks that the committed music resources equal a fresh build byte for byte, and that the MIDI
 * code works both ways. The build test loads clips and expected files from the repository's
 * resources folder, while the MIDI tests stay in memory: notes become bytes, the bytes become
 * notes again, and those become beat instances.
 */
using Client.ProceduralMusic.Authoring;
using Client.ProceduralMusic.Sources;
using Client.Tests.Smoke;
using Runtime.Audio;

namespace Client.Tests.ProceduralMusic;

public sealed class MusicDataTests
{
    private static string Resources => Path.Combine(RepoPaths.Root, "resources");

    // The committed MIDI riffs, stored sequences and loop presets are what the tool builds now (dotnet run --project tools/musicdata).
    [Fact]
    public void The_committed_music_data_is_a_fresh_build_of_the_tool()
    {
        var files = MusicData.Build(path => AudioClip.Load(Path.Combine(Resources, path), 48000).Length);
        // An empty build would pass the loop below without comparing a single file, so it has to
        // fail here.
        Assert.NotEmpty(files);
        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(Resources, path);
            Assert.True(File.Exists(full), $"{path} is missing; run the music data tool");
            Assert.True(File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes), $"{path} differs from a fresh build; run the music data tool");
        }
    }

    [Fact]
    public void A_riff_written_as_midi_reads_back_as_its_notes_in_beats_steps_and_pitch_ratios()
    {
        MidiFile.Note[] notes = [new(0, 0.5, 36, 127), new(1.25, 0.25, 43, 64), new(6, 1, 48, 100, Channel: 2)];
        var bytes = MidiFile.Write(notes, 124f);
        var (read, ticks) = MidiFile.Read(bytes, "riff");
        Assert.Equal(3, read.Count);
        // Two bars of four beats make 8 instances. Pitch 36 is the root, so 36 reads as ratio 1
        // and 43 as seven semitones up. Channel filter 1 drops the note on channel 2, which leaves
        // beat 6 empty.
        var beats = MidiFile.ToBeatInstances(read, ticks, new MIDISource { loopBarCount = 2, channelFilter = 1 }, 4, 4, 36);
        Assert.Equal(8, beats.Length);
        // At four steps a beat, half a beat is 2 steps, and MIDI velocity 127 scales to 1.
        Assert.Equal((0f, 1f, 1f, 2f), (beats[0].noteFractionOffsets[0], beats[0].pitches[0], beats[0].velocities[0], beats[0].stepsDuration[0]));
        Assert.Equal(0.25f, beats[1].noteFractionOffsets[0]);
        Assert.Equal(Client.ProceduralMusic.Harmony.HarmonicHub.GetTranspose(7), beats[1].pitches[0], 5);
        Assert.Equal(0, beats[6].Count);
    }

    /// <summary>
    /// The first case is too short for a header. The second is a full header whose division has its
    /// top bit set, which in MIDI means frame-based time, not ticks per beat.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 0, 0, 1, 0x80, 0 })]
    public void A_file_that_is_no_midi_of_ticks_per_beat_is_refused_by_name(byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => MidiFile.Read(data, "broken.mid"));
        Assert.Contains("broken.mid", e.Message);
    }
}
