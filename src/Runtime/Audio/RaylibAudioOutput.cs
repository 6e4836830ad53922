using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runtime.Audio;

/// <summary>
/// The mix on a raylib audio stream: raylib's audio thread calls <see cref="Fill"/> for every buffer it needs.
/// Raylib has one audio device per process, so one output at a time.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 1024;

    // The callback is a static function pointer; it finds the mixer here.
    private static AudioMixer? _current;
    private AudioStream _stream;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public AudioBackendKind Kind => AudioBackendKind.Raylib;

    /// <summary>Opens the default device; null (with the device closed again) when none opens.</summary>
    public static RaylibAudioOutput? TryOpen(AudioMixer mixer, out string reason)
    {
        if (Volatile.Read(ref _current) is not null)
        {
            reason = "another audio device is open";
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "no audio device could be opened";
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            reason = $"the device refused a {mixer.SampleRate} Hz float stereo stream";
            return null;
        }
        Volatile.Write(ref _current, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        reason = "";
        return new RaylibAudioOutput(stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        var mixer = Volatile.Read(ref _current);
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        mixer.Render(output);
        // The device takes floats in [-1, 1]; a hot mix is clipped rather than wrapped.
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    public void Dispose()
    {
        if (Volatile.Read(ref _current) is null) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref _current, null);
    }
}
