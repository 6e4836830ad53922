namespace Runtime.Audio;

/// <summary>
/// Drives a mixer by hand, deterministically: each call renders exactly the frames asked for on the calling
/// thread, which then is the mixer's audio thread. For tests, previews and bouncing mixes to WAV. Never run it
/// on a mixer that an <see cref="AudioDevice"/> renders.
/// </summary>
public sealed class OfflineAudioRenderer(AudioMixer mixer)
{
    /// <summary>The mixer rendered.</summary>
    public AudioMixer Mixer { get; } = mixer;

    /// <summary>Renders the next <paramref name="frames"/> frames as interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var buffer = new float[frames * 2];
        Mixer.Render(buffer);
        return buffer;
    }

    /// <summary>Renders into <paramref name="interleavedStereo"/> (its length / 2 frames).</summary>
    public void Render(Span<float> interleavedStereo) => Mixer.Render(interleavedStereo);

    /// <summary>Renders <paramref name="frames"/> frames and writes them to a stereo WAV file; returns the samples.</summary>
    public float[] RenderToWav(string path, int frames, WavSampleFormat format = WavSampleFormat.Float32)
    {
        var samples = Render(frames);
        WavWriter.Write(path, samples, 2, Mixer.SampleRate, format);
        return samples;
    }
}
