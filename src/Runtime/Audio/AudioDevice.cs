using Runtime.Logging;
namespace Runtime.Audio;

/// <summary>
/// The app's audio output. <see cref="Open"/> tries the sound card through raylib and, when the machine has none
/// (<see cref="SoundOutputProbe"/>, so ALSA is never opened in vain) or none opens, falls back to the real-time
/// null sink with one log line, so audio code runs the same on machines without sound.
/// Dispose it at shutdown. Main thread.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private readonly IAudioOutput _output;
    private bool _disposed;

    private AudioDevice(AudioMixer mixer, IAudioOutput output)
    {
        Mixer = mixer;
        _output = output;
    }

    /// <summary>The mixer this device renders.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Which backend is running.</summary>
    public AudioBackendKind Backend => _output.Kind;

    /// <summary>Starts rendering <paramref name="mixer"/> and makes it <see cref="AudioSettings.Mixer"/>.</summary>
    /// <param name="mixer">The mix to play.</param>
    /// <param name="useHardware">False skips the sound card (tools, headless runs).</param>
    /// <param name="probe">Decides whether a sound output may exist before the device is opened; by default
    /// <see cref="SoundOutputProbe.ForThisMachine"/>.</param>
    public static AudioDevice Open(AudioMixer mixer, bool useHardware = true, SoundOutputProbe? probe = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        IAudioOutput? output = null;
        string? failure = null;
        string expected = useHardware ? "no sound card" : "hardware output disabled";
        if (useHardware && (probe ?? SoundOutputProbe.ForThisMachine()).FindOutput() is { } found)
        {
            try
            {
                output = RaylibAudioOutput.TryOpen(mixer, out var reason);
                if (output is null) failure = $"{reason}, though {found} exists";
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                failure = $"raylib audio is unavailable ({ex.Message})";
            }
        }
        if (output is null)
        {
            // Without a card the null sink is the normal case; a card that would not open is worth a warning.
            var line = $"[AudioDevice] No sound output ({failure ?? expected}); mixing to the real-time null sink at {mixer.SampleRate} Hz";
            if (failure is null) Log.Info(line);
            else Log.Warning(line);
            output = new NullAudioSink(mixer);
        }
        else
        {
            Log.Info($"[AudioDevice] Playing through raylib at {mixer.SampleRate} Hz, stereo float");
        }
        AudioSettings.Mixer = mixer;
        return new AudioDevice(mixer, output);
    }

    /// <summary>Stops the output; the mixer's clock stops with it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output.Dispose();
        if (ReferenceEquals(AudioSettings.Mixer, Mixer)) AudioSettings.Mixer = null;
    }
}
