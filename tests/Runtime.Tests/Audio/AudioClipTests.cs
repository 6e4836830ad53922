/*
 * Checks how sound gets into a clip, how a clip is released and loaded again, and what is heard
 * when it plays. Wav, Pcm16 and Float32 build files byte by byte, so decoding is tested against
 * the format itself and not against the writer. Other tests play clips through a mixer with an
 * offline renderer, which returns the samples as an array to compare. Where data is released, what
 * happens next depends on the clip's source: a file is decoded again, a deferred clip is rendered
 * again, and a clip made from plain samples stays silent.
 */
using System.Buffers.Binary;
using Runtime.Audio;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A RIFF/WAVE file built by hand, independent of <see cref="WavWriter"/>.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // A chunk of odd size is followed by a pad byte that its size does not count. A reader
            // that skips 3 bytes instead of 4 would miss the start of "fmt ".
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size + pad byte
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16-bit stereo has 2 * 16 / 8 = 4 bytes in a
        // frame.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself, and is
        // known once everything has been written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// WAV samples are little endian, so the order is fixed here and does not depend on the
    /// machine.
    /// </summary>
    private static byte[] Pcm16(params short[] values)
    {
        var b = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), values[i]);
        return b;
    }

    private static byte[] Float32(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    [Fact]
    public void Decodes_16_bit_stereo_pcm()
    {
        var clip = AudioClip.FromWav(Wav(1, 2, Rate, 16, Pcm16(16384, -16384, 32767, -32768)), "s16", Rate);
        Assert.Equal(2, clip.Channels);
        // Four values in two channels are two frames, left and right in turn.
        Assert.Equal(2, clip.Frames);
        // Samples are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal([0.5f, -0.5f, 32767 / 32768f, -1f], clip.GetData());
    }

    [Fact]
    public void Decodes_float_mono_with_other_chunks_before_the_format()
    {
        // Format 3 is IEEE float. The 1.5 lies beyond full scale and must come through without
        // being clamped.
        var clip = AudioClip.FromWav(Wav(3, 1, Rate, 32, Float32(0.25f, -0.75f, 1.5f), extraChunk: true), "f32", Rate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal([0.25f, -0.75f, 1.5f], clip.GetData());
    }

    /// <summary>
    /// 8-bit PCM is unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. The wider forms are
    /// signed: 0x400000 of 0x800000 is 0.5, and a top byte of 0xC0 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 128, 192, 0 }, new[] { 0f, 0.5f, -1f })]
    [InlineData(24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    public void Decodes_other_pcm_widths(int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.FromWav(Wav(1, 1, Rate, bits, data), $"pcm{bits}", Rate);
        Assert.Equal(expected, clip.GetData());
    }

    [Fact]
    public void Decodes_64_bit_float()
    {
        // Both doubles can be held exactly by a float, so the result may be compared without a
        // tolerance.
        var data = new byte[16];
        BinaryPrimitives.WriteDoubleLittleEndian(data, 0.125);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(8), -0.5);
        Assert.Equal([0.125f, -0.5f], AudioClip.FromWav(Wav(3, 1, Rate, 64, data), "f64", Rate).GetData());
    }

    /// <summary>
    /// The second text has a proper RIFF header but no chunks after it, so the header alone must
    /// not be enough.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void Rejects_what_is_not_a_wav(string text)
        => Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(System.Text.Encoding.ASCII.GetBytes(text), "bad", Rate));

    [Fact]
    public void Rejects_compressed_wav_encodings()
        => Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(Wav(2, 1, Rate, 4, new byte[8]), "adpcm", Rate));

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    [InlineData(96000)]
    public void Clips_are_resampled_to_the_mixer_rate_keeping_length_and_pitch(int sourceRate)
    {
        var clip = Sine(1000, sourceRate / 2, sourceRate); // half a second at the source rate
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(0.5, clip.Length, 3);
        Assert.Equal(1000, Frequency(clip.GetData(), Rate), 0);
        // A sine with a peak of 0.5 has an RMS of 0.5 / √2, about 0.354, and 3 percent either way
        // is allowed. The window begins 2000 samples in, away from the clip's start.
        Assert.InRange(Rms(clip.GetData().AsSpan(2000, 10000)), 0.5 / Math.Sqrt(2) * 0.97, 0.5 / Math.Sqrt(2) * 1.03);
    }

    [Fact]
    public void Rendered_mix_written_as_wav_reads_back()
    {
        string path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new AudioMixer(Rate);
            var renderer = new OfflineAudioRenderer(mixer);
            using var source = mixer.CreateSource();
            // The clip has 500 frames and 600 are rendered, so the file also holds the silence
            // after its end.
            source.PlayOneShot(Ramp(500));
            var rendered = renderer.RenderToWav(path, 600);
            var back = AudioClip.Load(path, Rate);
            Assert.Equal(2, back.Channels);
            Assert.Equal(600, back.Frames);
            // Exact equality: neither writing the mix nor reading it at the same rate may change a
            // sample.
            Assert.Equal(rendered, back.GetData());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_loaded_clip_released_and_played_again_is_decoded_again()
    {
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(path, Wav(1, 1, Rate, 16, Pcm16(16384, 16384)));
            var clip = AudioClip.Load(path, Rate);
            // The samples are dropped but the file is still there, and playing the clip is enough
            // to load it again. The file must therefore outlive the playback.
            clip.UnloadAudioData();
            Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);

            var mixer = new AudioMixer(Rate);
            using var source = mixer.CreateSource();
            source.PlayOneShot(clip);
            Assert.Equal(0.5f, new OfflineAudioRenderer(mixer).Render(2)[0]);
            Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_released_synthesized_clip_is_not_played()
    {
        var clip = Constant(0.5f, 10);
        clip.UnloadAudioData();
        // A clip made from samples has no file or renderer to go back to, so loading reports false
        // and PlayOneShot starts nothing.
        Assert.False(clip.LoadAudioData());
        var mixer = new AudioMixer(Rate);
        using var source = mixer.CreateSource();
        source.PlayOneShot(clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, new OfflineAudioRenderer(mixer).Render(2)[0]);
    }

    [Fact]
    public async Task A_deferred_clip_renders_once_however_often_it_is_asked_and_again_after_a_release()
    {
        int renders = 0;
        var clip = AudioClip.Deferred("loop", 100, 1, Rate, () =>
        {
            // The renderer runs on a pool thread or on the test's own, so the count is raised
            // atomically.
            Interlocked.Increment(ref renders);
            Thread.Sleep(20); // long enough for the askers below to meet it in flight
            return Enumerable.Repeat(0.25f, 100).ToArray();
        });
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        // Length and channels are given when the clip is made, so the frame count is known before
        // anything has been rendered.
        Assert.Equal(100, clip.Frames);
        Assert.Equal(0, renders);

        var asks = Enumerable.Range(0, 8).Select(_ => Task.Run(clip.PrepareAsync)).ToArray();
        // The blocking load meets the eight tasks while a render may be under way and has to share
        // its result, so the count stays at 1.
        Assert.True(clip.LoadAudioData());
        Assert.All(await Task.WhenAll(asks), Assert.True);
        Assert.Equal(1, renders);

        clip.UnloadAudioData();
        var mixer = new AudioMixer(Rate);
        using var source = mixer.CreateSource();
        source.PlayOneShot(clip);
        Assert.Equal(0.25f, new OfflineAudioRenderer(mixer).Render(2)[0]);
        // The release threw the samples away, so this playback had to call the renderer a second
        // time.
        Assert.Equal(2, renders);
    }

    [Theory]
    [InlineData(1, 1.5f, 1f)] // louder than full scale, read frame by frame
    [InlineData(2, 0.002f, 1.37f)] // quiet stereo, read between frames
    public void A_16_bit_clip_sounds_as_its_float_samples_within_a_step_of_its_peak(int channels, float peak, float pitch)
    {
        const int frames = 2000;
        // i / channels is a whole-number division that gives the frame, and i % channels shifts
        // the second channel by one radian, so mixed-up channels would show.
        var samples = Enumerable.Range(0, frames * channels).Select(i => peak * MathF.Sin(i / channels * 0.05f + i % channels)).ToArray();
        var exact = AudioClip.FromSamples("exact", samples, channels, Rate, Rate);
        // The clip receives a copy, so whatever it does with the array it owns cannot alter the
        // samples compared below.
        var compact = AudioClip.FromOwnedSamples("compact", (float[])samples.Clone(), channels, Rate, Rate, AudioClipStorage.Pcm16);
        Assert.Equal(AudioClipStorage.Pcm16, compact.Storage);

        // The 16 bits are spread over the clip's own peak and not over full scale: a peak of 1.5
        // gives steps of about 0.000046, and a quiet clip gets much finer ones.
        var step = peak / short.MaxValue;
        var data = compact.GetData();
        Assert.All(Enumerable.Range(0, samples.Length), i => Assert.InRange(data[i] - samples[i], -step, step));
        var heard = Play(exact, pitch);
        var heardCompact = Play(compact, pitch);
        // Makes sure that something is heard at the right level; two silent renders would agree
        // with each other as well.
        Assert.InRange(heard.Max(MathF.Abs), 0.9f * peak, 1.1f * peak);
        Assert.All(Enumerable.Range(0, heard.Length), i => Assert.InRange(heardCompact[i] - heard[i], -2f * step, 2f * step));
    }

    /// <summary>
    /// Each call has a mixer of its own, so nothing carries over from one clip to the other. 1000
    /// frames at pitch 1.37 use about 1370 of the clip's 2000, so it does not run out.
    /// </summary>
    private static float[] Play(AudioClip clip, float pitch)
    {
        var mixer = new AudioMixer(Rate);
        var renderer = new OfflineAudioRenderer(mixer);
        using var source = mixer.CreateSource();
        source.Pitch = pitch;
        source.PlayOneShot(clip);
        return renderer.Render(1000);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void A_deferred_16_bit_clip_comes_back_16_bit_after_a_release(bool writesIntoBuffer, int channels)
    {
        // The writer adds onto what it is given, as the synthesiser's instruments do: a buffer handed over unzeroed shows.
        var clip = writesIntoBuffer
            ? AudioClip.Deferred("loop", 100, channels, Rate, samples =>
            {
                Assert.Equal(100 * channels, samples.Length);
                for (var i = 0; i < samples.Length; i++) samples[i] += i / (100f * channels);
            }, AudioClipStorage.Pcm16)
            : AudioClip.Deferred("loop", 100, channels, Rate, () => Enumerable.Range(0, 100 * channels).Select(i => i / (100f * channels)).ToArray(),
                AudioClipStorage.Pcm16);
        Assert.Equal(AudioClipStorage.Pcm16, clip.Storage);
        var first = clip.GetData();
        clip.UnloadAudioData();
        Assert.True(clip.LoadAudioData());
        // The second load runs the renderer again, and both the samples and their 16-bit rounding
        // must come out the same.
        Assert.Equal(first, clip.GetData());
        // The last sample is 99 / 100 = 0.99 in mono and 199 / 200 = 0.995 in stereo; storing it
        // in 16 bits may move it by one step.
        var last = (100f * channels - 1) / (100f * channels);
        Assert.InRange(first[^1], last - 1f / short.MaxValue, last + 1f / short.MaxValue);
    }

    [Fact]
    public async Task A_deferred_clip_that_renders_the_wrong_length_fails_and_is_not_played()
    {
        // 100 frames are promised and 99 delivered. The failure shows as a false result and the
        // state Failed, not as an exception to the caller.
        var clip = AudioClip.Deferred("short", 100, 1, Rate, () => new float[99]);
        Assert.False(await clip.PrepareAsync());
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        var mixer = new AudioMixer(Rate);
        using var source = mixer.CreateSource();
        source.PlayOneShot(clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Releasing_a_clip_does_not_cut_a_voice_that_plays_it()
    {
        var clip = Constant(0.5f, 1000);
        var mixer = new AudioMixer(Rate);
        var renderer = new OfflineAudioRenderer(mixer);
        using var source = mixer.CreateSource();
        source.PlayOneShot(clip);
        // Ten of the 1000 frames have been played when the clip is released. The running voice has
        // to go on with the samples it started with.
        renderer.Render(10);
        clip.UnloadAudioData();
        Assert.Equal(0.5f, renderer.Render(10)[0]);
    }

    [Fact]
    public void Missing_file_and_unknown_format_fail_clearly()
    {
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load("/nonexistent/clip.wav", Rate));
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.mp3");
        // This file exists, so the error has to come from its format and differ from the one for a
        // missing file.
        File.WriteAllBytes(path, [1, 2, 3]);
        try
        {
            Assert.Throws<InvalidDataException>(() => AudioClip.Load(path, Rate));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Decodes_ogg_vorbis_stereo_and_resamples_it()
    {
        // 0.25 s at 44.1 kHz: 440 Hz on the left, 660 Hz on the right (made with oggenc from a generated tone).
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440-660.ogg"), Rate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(0.25, clip.Length, 2);
        var data = clip.GetData();
        // Left and Right each pick one channel from the interleaved data; swapped channels would
        // give 660 Hz first.
        Assert.Equal(440, Frequency(Left(data), Rate), 0);
        Assert.Equal(660, Frequency(Right(data), Rate), 0);
    }

    [Fact]
    public void Garbage_ogg_fails_as_invalid_data()
        => Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(new MemoryStream([1, 2, 3, 4, 5, 6, 7, 8]), "bad", Rate));

    /// <summary>
    /// The samples cover a tenth of a second: 2400 frames at 24000 Hz have to become 4800 at 48000.
    /// </summary>
    [Theory]
    [InlineData(48000, 48000, 4800)]
    [InlineData(24000, 48000, 4800)]
    public void A_rendered_clip_holds_its_samples_at_the_mixer_rate(int renderedRate, int mixerRate, int expectedFrames)
    {
        var samples = Enumerable.Range(0, renderedRate / 10).Select(i => MathF.Sin(i * 0.05f)).ToArray();
        var clip = AudioClip.FromOwnedSamples("tone", samples, 1, renderedRate, mixerRate);

        Assert.Equal(mixerRate, clip.SampleRate);
        Assert.Equal(expectedFrames, clip.Frames);
        // Equal rates need no resampling, so the samples must be unchanged; at other rates the
        // length is what is checked.
        if (renderedRate == mixerRate) Assert.Equal(samples, clip.GetData());
    }
}
