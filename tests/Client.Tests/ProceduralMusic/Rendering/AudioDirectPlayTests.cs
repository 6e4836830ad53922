/*
 * Checks the note renderer to the sample: start frames, pitch, voice stealing, ties, low fidelity,
 * buffer repeats, the envelope and the clip cache. A rig takes notes placed directly on the
 * renderer, runs the world up to a time and exposes the rendered output. Constant clips show level
 * and gaps, while ramps show the read position. The envelope and the taper are called as plain
 * functions.
 */
using Client.ProceduralMusic.Rendering;

namespace Client.Tests.ProceduralMusic.Rendering;

public sealed class AudioDirectPlayTests
{
    private const int Rate = 48000;

    [Fact]
    public void Notes_placed_on_the_renderer_start_on_their_frame_rounded_down_a_beat_apart()
    {
        using var rig = new RendererRig();
        var click = MusicWorldClips.Click(rig.World);
        double beat = 60.0 / 124.0;
        // The extra 0.0000131 s is about 0.63 of a frame and grows with each note, so starts fall
        // between frames and rounding down can be told from rounding to nearest.
        var times = Enumerable.Range(0, 8).Select(k => 0.5 + k * beat + k * 0.0000131).ToArray();
        foreach (var t in times) rig.Note(t, click);
        rig.Until(times[^1] + 0.2);
        // The click reaches exactly 1 on its first frame and nowhere else, so each match marks one
        // start.
        var onsets = Enumerable.Range(0, rig.World.Output.Count / 2).Where(f => rig.Left(f) == 1f).ToArray();
        Assert.Equal(times.Select(t => (int)Math.Floor(t * Rate)), onsets);
        Assert.All(onsets, f => Assert.Equal(0f, rig.Left(f - 1)));
    }

    [Fact]
    public void A_one_shot_at_pitch_two_lasts_half_its_clip()
    {
        using var rig = new RendererRig();
        var note = rig.Note(0.2, MusicWorldClips.Constant(0.5f, Rate));
        // Given no end, the note lasts as long as its clip: 0.2 + 1 = 1.2 s. At pitch 2 the same
        // clip is read in half a second.
        Assert.Equal(1.2, note.noteOffTime, 9);
        var half = rig.Note(2.0, MusicWorldClips.Constant(0.5f, Rate), pitch: 2f);
        Assert.Equal(2.5, half.noteOffTime, 9);
        rig.Until(3.0);
        // The search begins ten frames early, so that a note starting too soon is noticed.
        var sounding = Enumerable.Range(2 * Rate - 10, Rate).Where(f => rig.Left(f) != 0f).ToArray();
        Assert.Equal(2 * Rate, sounding[0]);
        Assert.InRange(sounding[^1], 2 * Rate + Rate / 2 - 4, 2 * Rate + Rate / 2 - 1);
        // The last 30 frames are left out because the end of a one-shot is tapered: 48 clip
        // samples pass in 24 frames at pitch 2.
        Assert.All(sounding[..^30], f => Assert.Equal(0.5f, rig.Left(f)));
    }

    [Fact]
    public void Lofi_output_is_quantised_to_32_levels_and_holds_each_value_two_frames()
    {
        using var rig = new RendererRig(m => m.soundFidelity = FidelityMode.LoFi);
        rig.Note(0.5, MusicWorldClips.Ramp(9600));
        rig.Until(0.75);
        int start = Rate / 2;
        var values = Enumerable.Range(start, 9000).Select(rig.Left).ToArray();
        Assert.All(values, v => Assert.Equal(Math.Round(v * 32), v * 32, 5));
        // Pairs are counted from the note's first frame, so the two-frame hold has to be in step
        // with the note.
        Assert.All(Enumerable.Range(0, values.Length / 2), i => Assert.Equal(values[2 * i], values[2 * i + 1]));
        // A silent or stuck output would pass both checks above. The part of the ramp read here
        // crosses about 30 of the 32 levels.
        Assert.True(values.Distinct().Count() > 16);
    }

    [Fact]
    public void With_one_voice_a_later_note_cuts_the_earlier_where_it_starts()
    {
        using var rig = new RendererRig();
        var first = rig.Note(0.5, MusicWorldClips.Constant(0.25f, Rate));
        rig.Note(0.7, MusicWorldClips.Constant(0.25f, Rate));
        rig.Until(1.0);
        // The first note would have run to 1.5 s, but its end is moved to the start of the second.
        Assert.Equal(0.7, first.noteOffTime, 9);
        // A steady 0.25 proves the handover: overlapping notes would add up to 0.5, and a gap
        // would show 0.
        Assert.All(Enumerable.Range(Rate / 2, Rate / 2 - 100), f => Assert.Equal(0.25f, rig.Left(f)));
    }

    [Fact]
    public void A_tied_note_continues_the_previous_sample_and_glides_to_its_pitch_in_a_tenth_of_a_second()
    {
        using var rig = new RendererRig();
        rig.Note(0.5, MusicWorldClips.Ramp(Rate));
        rig.Note(0.6, MusicWorldClips.Ramp(Rate), pitch: 2f, tie: true);
        rig.Until(0.9);
        int tie = (int)(0.6 * Rate);
        // After 0.1 s a one-second ramp stands at 0.1. A note that restarted its sample would show
        // 0 here.
        Assert.Equal(0.1f, rig.Left(tie), 3);
        // The ramp rises by 1 per second at pitch 1, so its slope in the output is the current
        // pitch.
        float SlopeAt(int f) => (rig.Left(f + 100) - rig.Left(f)) * Rate / 100f;
        Assert.Equal(1f, SlopeAt(tie + 1), 1);
        Assert.Equal(2f, SlopeAt(tie + Rate / 10 + 10), 2);
        // Gliding evenly from pitch 1 to 2 averages 1.5, and 0.1 s of that adds 0.15 to the 0.1 at
        // the tie.
        Assert.Equal(0.25f, rig.Left(tie + Rate / 10), 2);
    }

    [Fact]
    public void A_repeat_of_two_steps_captures_23225_values_and_then_loops_them()
    {
        using var rig = new RendererRig();
        rig.Note(0.3, MusicWorldClips.Ramp(4801), loop: true);
        rig.Until(0.5);
        int captureStart = rig.World.Output.Count;
        rig.Player.RequestBufferRepeat(2);
        rig.Until(1.5);
        // Two steps at 124 bpm, four steps to a beat, last 0.24194 s. Times 48000 frames and two
        // channels that is 23225.8, cut to 23225 values.
        Assert.Equal(23225, rig.Player.repeatBufferTargetSamples);
        var output = rig.World.Output;
        // The loop is heard from the first block after the capture is full: 23225 / 1600 is 14.5,
        // so after 15 blocks, or 24000 values.
        int loopStart = captureStart + (int)Math.Ceiling(23225 / 1600.0) * 1600;
        Assert.All(Enumerable.Range(0, 23225), j => Assert.Equal(output[captureStart + j], output[loopStart + j]));
        Assert.All(Enumerable.Range(0, 20000), j => Assert.Equal(output[loopStart + j], output[loopStart + 23225 + j]));
        // Compares two values 1000 apart, since a constant output would satisfy the loop checks
        // without any repeat.
        Assert.NotEqual(output[loopStart + 23224], output[loopStart + 23225 - 1 + 1000]);
    }

    /// <summary>
    /// Attack takes 0.01 s from a floor of 0.025: halfway is 0.025 + 0.975 * 0.5 = 0.5125. Decay
    /// then takes 0.1 s from 1 to 0.5, so 0.06 s after the start gives 0.75. Times before the start
    /// stay at the floor.
    /// </summary>
    [Theory]
    [InlineData(-0.001, 0.025f)]
    [InlineData(0.0, 0.025f)]
    [InlineData(0.005, 0.5125f)]
    [InlineData(0.01, 1f)]
    [InlineData(0.06, 0.75f)]
    [InlineData(0.11, 0.5f)]
    [InlineData(0.8, 0.5f)]
    public void The_envelope_attacks_from_its_floor_and_decays_to_the_sustain(double sinceOn, float expected) =>
        Assert.Equal(expected, AudioDirectPlay.GetAmpEnvelopeValue(0f, 10.0, 11.0, 10.0 + sinceOn, true, 0.01f, 0.1f, 0.5f, 0.2f, Rate), 4);

    [Fact]
    public void The_release_falls_one_step_per_computed_value_and_no_envelope_is_full_level()
    {
        // Past the note's end the result is the previous value less 1 / (0.2 * 48000), so the
        // release depends on how often it is computed, not on the time since the end. It stops at
        // 0.
        float next = AudioDirectPlay.GetAmpEnvelopeValue(0.5f, 10.0, 11.0, 11.001, true, 0.01f, 0.1f, 0.5f, 0.2f, Rate);
        Assert.Equal(0.5f - 1f / (0.2f * Rate), next, 6);
        Assert.Equal(0f, AudioDirectPlay.GetAmpEnvelopeValue(0.00001f, 10.0, 11.0, 11.5, true, 0.01f, 0.1f, 0.5f, 0.2f, Rate));
        Assert.Equal(1f, AudioDirectPlay.GetAmpEnvelopeValue(0f, 10.0, 11.0, 12.0, false, 0.01f, 0.1f, 0.5f, 0.2f, Rate));
    }

    [Fact]
    public void A_one_shot_clip_is_tapered_over_its_last_48_samples_and_the_cache_evicts_its_oldest_entry()
    {
        var tapered = AudioDirectPlay.TaperData(Enumerable.Repeat(1f, 100).ToArray());
        Assert.Equal(0f, tapered[^1]);
        Assert.Equal(47f / 48f, tapered[^48], 6);
        Assert.Equal(1f, tapered[^49]);

        using var rig = new RendererRig();
        var clips = Enumerable.Range(0, 10).Select(i => MusicWorldClips.Constant(i, 10)).ToArray();
        foreach (var clip in clips) rig.Player.AddClipToCache(clip, true);
        // Ten clips go into eight places, so the ninth and tenth take over places 0 and 1 from the
        // two oldest.
        Assert.Equal(8, rig.Player.audioClipCache.Count);
        Assert.Equal(-1, rig.Player.GetClipCacheIndex(clips[0]));
        Assert.Equal(-1, rig.Player.GetClipCacheIndex(clips[1]));
        Assert.Equal(0, rig.Player.GetClipCacheIndex(clips[8]));
        Assert.Equal(1, rig.Player.GetClipCacheIndex(clips[9]));
    }

    [Fact]
    public void A_note_that_reaches_the_audio_thread_after_its_start_is_dropped_without_sound()
    {
        using var rig = new RendererRig();
        rig.Until(1.0);
        rig.Note(0.5, MusicWorldClips.Constant(0.5f, Rate));
        int from = rig.World.Output.Count;
        rig.Until(1.5);
        Assert.All(rig.World.Output.Skip(from), v => Assert.Equal(0f, v));
        // The late note must also leave the queue, not just stay silent.
        Assert.Equal(0, rig.Player.BucketCount);
    }
}
