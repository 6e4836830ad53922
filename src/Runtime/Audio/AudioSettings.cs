namespace Runtime.Audio;

/// <summary>
/// The application's audio clock and output format: the mixer that the open <see cref="AudioDevice"/> renders
/// (or an <see cref="OfflineAudioRenderer"/> made current). Any thread may read the clock.
/// </summary>
public static class AudioSettings
{
    /// <summary>Output rate used when no mixer is current.</summary>
    public const int DefaultSampleRate = 48000;

    private static AudioMixer? _mixer;

    /// <summary>The app's mixer, set by <see cref="AudioDevice.Open"/>; null before audio starts.</summary>
    public static AudioMixer? Mixer
    {
        get => Volatile.Read(ref _mixer);
        set => Volatile.Write(ref _mixer, value);
    }

    /// <summary>Sample rate clips are decoded to by default.</summary>
    public static int OutputSampleRate => Mixer?.SampleRate ?? DefaultSampleRate;

    /// <summary>The audio clock in seconds: frames rendered by the app's mixer / its rate. Advances in blocks, in
    /// real time while a device or the null sink runs.</summary>
    public static double DspTime => Mixer?.DspTime ?? 0;

    /// <summary>The audio clock in frames (what <see cref="AudioSource.PlayScheduled(long)"/> takes).</summary>
    public static long DspSampleTime => Mixer?.DspSampleTime ?? 0;
}
