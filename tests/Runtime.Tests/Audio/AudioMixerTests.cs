/*
 * Checks playback through AudioMixer at frame accuracy: one-shots, main clips, scheduling, pitch,
 * pausing, seeking, voice limits and source filters. A test sets up a source, requests playback
 * and calls Render, which applies the waiting requests, mixes the voices and moves the clock on by
 * the frames rendered. Nothing sounds between renders, so the frame at which a request lands is
 * known exactly. Constant clips make sums readable, while Ramp(n) holds i/n at frame i, so a
 * sample value tells the clip position. Each test has a fresh mixer whose clock starts at zero.
 */
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class AudioMixerTests
{
    private readonly AudioMixer _mixer = new(Rate);
    private readonly OfflineAudioRenderer _renderer;

    public AudioMixerTests() => _renderer = new OfflineAudioRenderer(_mixer);

    /// <summary>
    /// The clip must begin on the first frame of the next render, whether the clock stands at zero
    /// or at some uneven count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    [InlineData(1024)]
    [InlineData(2500)]
    public void One_shot_lands_at_the_frame_where_the_clock_stood(int framesBefore)
    {
        using var source = _mixer.CreateSource();
        _renderer.Render(framesBefore);
        source.PlayOneShot(Ramp(100), 1f);
        var output = Left(_renderer.Render(200));

        Assert.Equal(0f, output[0]); // ramp starts at 0
        Assert.Equal(0.01f, output[1], 6);
        Assert.Equal(0.99f, output[99], 6);
        Assert.All(output[100..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Overlapping_one_shots_sum()
    {
        using var source = _mixer.CreateSource();
        source.PlayOneShot(Constant(0.25f, 1000), 1f);
        _renderer.Render(400);
        // The volume scale may exceed 1: 0.125 * 2 = 0.25.
        source.PlayOneShot(Constant(0.125f, 1000), 2f);
        var output = Left(_renderer.Render(1000));

        // The first clip has 600 of its 1000 frames left, so it is last heard at index 599. The
        // second started at this render and fills it exactly, which is why the next render begins
        // silent.
        Assert.Equal(0.25f + 0.25f, output[0], 6);   // both sound
        Assert.Equal(0.25f + 0.25f, output[599], 6);
        Assert.Equal(0.25f, output[600], 6);         // the first has ended
        Assert.Equal(0f, _renderer.Render(400)[0]);  // and then the second
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Volume_scales_the_output(float volume)
    {
        using var source = _mixer.CreateSource();
        // Set before anything sounds, the volume applies from the first frame, without the ramp
        // that a change during playback gets.
        source.Volume = volume;
        source.PlayOneShot(Constant(0.5f, 256), 1f);
        var stereo = _renderer.Render(256);
        Assert.All(Left(stereo), v => Assert.Equal(0.5f * volume, v, 6));
        Assert.All(Right(stereo), v => Assert.Equal(0.5f * volume, v, 6));
    }

    [Fact]
    public void Volume_change_while_sounding_ramps_over_one_block_then_holds()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Constant(1f, Rate);
        source.Play();
        // The clip must already be sounding at full level, otherwise the new volume would apply
        // without a ramp.
        _renderer.Render(512);
        source.Volume = 0.25f;
        var ramp = Left(_renderer.Render(512));
        var held = Left(_renderer.Render(512));

        // The first frame has already left the old level and the last one reaches the new level,
        // with no step upwards between them. A sudden jump would be heard as a click.
        Assert.True(ramp[0] < 1f && ramp[0] > 0.25f);
        Assert.Equal(0.25f, ramp[^1], 5);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] <= ramp[i - 1]);
        Assert.All(held, v => Assert.Equal(0.25f, v, 6));
    }

    /// <summary>
    /// Length is clip frames divided by pitch: 1000 / 2 = 500 and 1000 / 0.5 = 2000.
    /// </summary>
    [Theory]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    [InlineData(1f, 1000)]
    public void Pitch_changes_the_rate_so_a_clip_lasts_its_length_over_pitch(float pitch, int expectedFrames)
    {
        using var source = _mixer.CreateSource();
        source.Pitch = pitch;
        source.Clip = Ramp(1000);
        source.Play();
        var output = Left(_renderer.Render(3000));

        // At pitch 0.5 the last frame, 1999, reads position 999.5, between the last sample and the
        // silence after it, and is still not zero.
        int last = Array.FindLastIndex(output, v => v != 0f);
        Assert.Equal(expectedFrames - 1, last);
        // The ramp is linear, which the interpolator reproduces exactly, fractional positions included.
        // (The first and last few frames see the silence outside the clip.)
        for (int i = 4; i < expectedFrames - 8; i++) Assert.Equal(i * pitch / 1000f, output[i], 4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_two_doubles_a_tone_frequency()
    {
        using var source = _mixer.CreateSource();
        source.Loop = true;
        source.Pitch = 2f;
        source.Clip = Sine(440, Rate);
        source.Play();
        // A quarter of a second is 12000 frames, about 220 cycles at 880 Hz, enough to give the
        // frequency to the nearest hertz.
        var output = Left(_renderer.Render(Rate / 4));
        Assert.Equal(880, Frequency(output, Rate), 0);
    }

    [Fact]
    public void Scheduled_play_starts_at_the_exact_frame_across_blocks_and_counts_as_playing_before()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.5f, 100);
        // A long argument is an absolute frame on the audio clock, while a double is a time in
        // seconds, so the literal's type picks the overload.
        source.PlayScheduled(1500L);
        Assert.True(source.IsPlaying);

        var first = Left(_renderer.Render(1024));
        Assert.True(source.IsPlaying);
        // A source waiting for its start counts as playing, but its position stays at 0.
        Assert.Equal(0, source.TimeSamples);
        var rest = Left(_renderer.Render(1024));
        var all = first.Concat(rest).ToArray();

        // Frame 1500 falls at index 476 of the second render, so the start has to be placed inside
        // a render. The clip's 100 frames then end at 1599.
        Assert.Equal(1500, FirstNonZero(all));
        Assert.Equal(1599, Array.FindLastIndex(all, v => v != 0f));
    }

    [Fact]
    public void Scheduled_play_in_seconds_rounds_to_the_frame()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.5f, 10);
        source.PlayScheduled(0.01); // 480 frames
        var output = Left(_renderer.Render(1000));
        Assert.Equal(480, FirstNonZero(output));
    }

    [Fact]
    public void Delayed_play_counts_from_the_current_audio_clock()
    {
        _renderer.Render(1000);
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.5f, 10);
        source.PlayDelayed(0.005); // 240 frames
        // The clock stood at 1000, so the clip starts at absolute frame 1240, which is index 240
        // of this render.
        Assert.Equal(240, FirstNonZero(Left(_renderer.Render(1000))));
    }

    [Fact]
    public void Scheduled_time_already_past_starts_at_the_next_block()
    {
        _renderer.Render(2000);
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.5f, 10);
        // Frame 100 passed long ago, with the clock at 2000. The request is neither dropped nor
        // left waiting.
        source.PlayScheduled(100L);
        Assert.Equal(0, FirstNonZero(Left(_renderer.Render(64))));
    }

    [Fact]
    public void Two_scheduled_loops_join_without_a_gap()
    {
        using var a = _mixer.CreateSource(_mixer.Music);
        using var b = _mixer.CreateSource(_mixer.Music);
        a.Clip = Constant(0.5f, 1000);
        b.Clip = Constant(0.25f, 1000);
        a.PlayScheduled(100L);
        // The first clip covers frames 100 to 1099, so the second starts on the very next one. The
        // checks allow no tolerance: one frame of overlap would give 0.75 and one frame of gap
        // would give 0.
        b.PlayScheduled(1100L);
        var output = Left(_renderer.Render(2500));
        Assert.All(output[100..1100], v => Assert.Equal(0.5f, v));
        Assert.All(output[1100..2100], v => Assert.Equal(0.25f, v));
        Assert.Equal(0f, output[2100]);
    }

    [Fact]
    public void Looping_main_clip_repeats_and_reports_its_position()
    {
        using var source = _mixer.CreateSource();
        source.Loop = true;
        source.Clip = Ramp(100);
        source.Play();
        var output = Left(_renderer.Render(250));
        // Frames 10, 110 and 210 all read clip position 10. After 250 frames the position is 250 -
        // 2 * 100 = 50, not a running total.
        Assert.Equal(output[10], output[110], 6);
        Assert.Equal(output[10], output[210], 6);
        Assert.Equal(50, source.TimeSamples);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_from_it()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Ramp(1000);
        source.Play();
        _renderer.Render(300);
        source.Pause();
        // IsPlaying drops as soon as Pause is called, before any render has applied it.
        Assert.False(source.IsPlaying);
        Assert.All(Left(_renderer.Render(500)), v => Assert.Equal(0f, v));
        Assert.True(source.IsPaused);
        // The 500 silent frames do not move the position, so playback resumes at 300 / 1000 = 0.3.
        Assert.Equal(300, source.TimeSamples);
        source.UnPause();
        var resumed = Left(_renderer.Render(10));
        Assert.Equal(0.3f, resumed[0], 5);
    }

    [Fact]
    public void Stop_cuts_the_main_clip_and_one_shots()
    {
        using var source = _mixer.CreateSource();
        // Both clips last a full second, so silence after 100 frames can only come from Stop.
        // Unlike Pause, Stop also returns the position to 0.
        source.Clip = Constant(0.5f, Rate);
        source.Play();
        source.PlayOneShot(Constant(0.5f, Rate));
        _renderer.Render(100);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(Left(_renderer.Render(100)), v => Assert.Equal(0f, v));
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void Setting_time_seeks_the_sounding_clip_and_sets_the_start_of_the_next_play()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Ramp(1000);
        // Set while stopped, the position becomes the starting point of the next Play: 500 / 1000
        // = 0.5.
        source.TimeSamples = 500;
        source.Play();
        Assert.Equal(0.5f, Left(_renderer.Render(1))[0], 5);
        source.TimeSamples = 100;
        // The getter reports the new position before a render has carried out the seek.
        Assert.Equal(100, source.TimeSamples);
        Assert.Equal(0.1f, Left(_renderer.Render(1))[0], 5);
    }

    [Fact]
    public void When_voices_run_out_the_oldest_one_shot_is_cut()
    {
        var mixer = new AudioMixer(Rate, maxSources: 4, maxVoices: 2);
        var renderer = new OfflineAudioRenderer(mixer);
        using var source = mixer.CreateSource();
        source.PlayOneShot(Constant(0.5f, Rate));
        // The short renders start the one-shots at different frames, so there is a clear oldest
        // one.
        renderer.Render(10);
        source.PlayOneShot(Constant(0.25f, Rate));
        renderer.Render(10);
        source.PlayOneShot(Constant(0.125f, Rate));
        // The 0.5 shot gives way: 0.25 + 0.125 = 0.375. Refusing the new shot would leave 0.75.
        Assert.Equal(0.375f, Left(renderer.Render(10))[0], 6);
    }

    [Fact]
    public void A_burst_larger_than_the_command_ring_is_held_in_order_not_dropped()
    {
        using var source = _mixer.CreateSource();
        source.Clip = Constant(0.25f, Rate);
        source.Play();
        // 12000 requests pile up with no render between them to drain the queue. Since they
        // alternate, losing or swapping one near the end could leave the source playing.
        for (int i = 0; i < 6000; i++)
        {
            source.Pause();
            source.UnPause();
        }
        source.Pause();
        Assert.True(source.IsPaused);
        _renderer.Render(256);
        Assert.True(source.IsPaused);
        Assert.Equal(0f, _renderer.Render(16)[0]);
        source.UnPause();
        source.PlayOneShot(Constant(0.5f, 64));
        // 0.25 from the resumed clip plus 0.5 from the one-shot, so requests made after the burst
        // still get through.
        Assert.Equal(0.75f, _renderer.Render(16)[0], 6);
    }

    [Fact]
    public void Pan_moves_the_sound_between_the_sides()
    {
        using var source = _mixer.CreateSource();
        source.PanStereo = -1f;
        source.PlayOneShot(Constant(0.5f, 64));
        var stereo = _renderer.Render(64);
        // Hard left keeps the full 0.5 on the left and leaves nothing on the right.
        Assert.Equal(0.5f, stereo[0], 6);
        Assert.Equal(0f, stereo[1], 6);
    }

    [Fact]
    public void Audio_clock_counts_rendered_frames()
    {
        _renderer.Render(1000);
        _renderer.Render(2600); // split into blocks internally
        // The clock adds up frames across calls of any size: 1000 + 2600 = 3600, or 0.075 s.
        Assert.Equal(3600, _mixer.DspSampleTime);
        Assert.Equal(3600.0 / Rate, _mixer.DspTime, 9);
    }

    [Fact]
    public void Source_filter_runs_over_the_source_block()
    {
        using var source = _mixer.CreateSource();
        source.Filter = new InvertFilter();
        source.PlayOneShot(Constant(0.5f, 64));
        Assert.Equal(-0.5f, _renderer.Render(64)[0], 6);
    }

    [Fact]
    public void A_throwing_filter_is_removed_and_the_mix_goes_on()
    {
        using var source = _mixer.CreateSource();
        source.Filter = new ThrowingFilter();
        source.PlayOneShot(Constant(0.5f, 64));
        var output = _renderer.Render(64);
        // The filter is taken off during the render that fails, and that same block is still heard
        // unfiltered at 0.5.
        Assert.Null(source.Filter);
        Assert.Equal(0.5f, output[0], 6);
    }

    [Fact]
    public void Output_data_returns_the_latest_frames_of_the_source()
    {
        using var source = _mixer.CreateSource();
        var samples = new float[256];
        source.GetOutputData(samples, 0); // starts the recording
        source.Volume = 0.5f;             // output data is taken before the volume
        source.PlayOneShot(Ramp(1000));
        _renderer.Render(300);
        source.GetOutputData(samples, 0);
        // 300 frames were played, so the newest is ramp frame 299 and the 256-frame window opens
        // at 300 - 256 = 44. With the volume included, the values would be half as large.
        Assert.Equal(299 / 1000f, samples[^1], 5);
        Assert.Equal(44 / 1000f, samples[0], 5);
    }

    [Fact]
    public void Disposed_sources_give_their_slots_back()
    {
        var mixer = new AudioMixer(Rate, maxSources: 2);
        var renderer = new OfflineAudioRenderer(mixer);
        // Twenty sources pass through two slots, which works only if both come back in each round.
        // The render after the disposals gives the mixer its turn to release them.
        for (int i = 0; i < 10; i++)
        {
            var a = mixer.CreateSource();
            var b = mixer.CreateSource();
            a.PlayOneShot(Constant(0.1f, 10));
            a.Dispose();
            b.Dispose();
            renderer.Render(16);
        }
        // With two slots and nothing disposed here, the third CreateSource finds none free and
        // throws.
        Assert.Throws<InvalidOperationException>(() =>
        {
            mixer.CreateSource();
            mixer.CreateSource();
            mixer.CreateSource();
        });
    }

    /// <summary>
    /// Flips the sign in place, so a filtered sample cannot be mistaken for an untouched one.
    /// </summary>
    private sealed class InvertFilter : IAudioFilter
    {
        public void Process(Span<float> interleavedStereo, long dspSampleTime)
        {
            for (int i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] = -interleavedStereo[i];
        }
    }

    /// <summary>
    /// Throws before touching the buffer, so the block it leaves behind still holds the source's
    /// own samples.
    /// </summary>
    private sealed class ThrowingFilter : IAudioFilter
    {
        public void Process(Span<float> interleavedStereo, long dspSampleTime) => throw new InvalidOperationException("filter fault");
    }
}
