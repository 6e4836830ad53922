using System.Runtime.InteropServices;
using Runtime.Logging;
namespace Runtime.Audio;

/// <summary>
/// A sound decoded fully to interleaved PCM (float, or 16-bit where <see cref="Storage"/> says so) at the mixer's
/// sample rate, so that playback never decodes or resamples on the audio thread (pitch is the only rate change done
/// while mixing).
/// Clips are immutable once loaded; releasing the sample data does not disturb voices that already play it,
/// because each voice keeps its own reference to the sample array.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<AudioClip, ClipSamples?>? _reload;
    private readonly Lock _loading = new();
    private ClipSamples? _samples;
    private Task<bool>? _preparing;

    private AudioClip(string name, float[]? samples, int frames, int channels, int sampleRate, Func<AudioClip, ClipSamples?>? reload,
        AudioClipStorage storage = AudioClipStorage.Float32)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"[AudioClip] '{name}': only mono and stereo clips are mixed");
        if (samples is not null && samples.Length % channels != 0)
            throw new ArgumentException($"[AudioClip] '{name}': {samples.Length} samples do not divide into {channels} channels", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples is null ? frames : samples.Length / channels;
        Storage = storage;
        _samples = samples is null ? null : ClipSamples.Of(samples, storage);
        _reload = reload;
        LoadState = samples is null ? AudioClipLoadState.Unloaded : AudioClipLoadState.Loaded;
    }

    private AudioClip(string name, float[] samples, int channels, int sampleRate, Func<AudioClip, float[]?>? reload)
        : this(name, samples, 0, channels, sampleRate, reload is null ? null : clip => reload(clip) is { } data ? ClipSamples.Of(data) : null,
            AudioClipStorage.Float32)
    {
    }

    /// <summary>Display name (file name without extension for loaded files).</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Sample rate of the decoded data; equals the mixer rate the clip was loaded for.</summary>
    public int SampleRate { get; }

    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Frames / SampleRate;

    /// <summary>How the samples are kept in memory.</summary>
    public AudioClipStorage Storage { get; }

    /// <summary>Whether the sample data is in memory.</summary>
    public AudioClipLoadState LoadState { get; private set; }

    /// <summary>Bytes of sample data held in memory now (0 while unloaded).</summary>
    public long SampleBytes => Samples is { } s ? (long)s.Length * (s.Pcm16 is null ? sizeof(float) : sizeof(short)) : 0;

    /// <summary>The interleaved samples, or null while unloaded.</summary>
    internal ClipSamples? Samples => Volatile.Read(ref _samples);

    /// <summary>A copy of the interleaved samples (for inspection and tests), loading them first when released;
    /// empty when they cannot be had.</summary>
    public float[] GetData() => Samples is { } s || (LoadAudioData() && (s = Samples) is not null) ? s.ToFloats() : [];

    /// <summary>Called (on the thread that loaded them) each time the samples come into memory; a cache of
    /// deferred clips counts them with it.</summary>
    public Action<AudioClip>? Loaded { get; set; }

    /// <summary>A stamp of the last time the samples came into memory or a source took them to play (a counter,
    /// not a clock), so a cache can release what was used longest ago.</summary>
    public long LastUsed => Volatile.Read(ref _lastUsed);

    private long _lastUsed;
    private static long s_useCounter;

    internal void MarkUsed() => Volatile.Write(ref _lastUsed, Interlocked.Increment(ref s_useCounter));

    /// <summary>
    /// Brings the samples into memory on the thread pool (one render however often it is asked) and counts as a use
    /// (<see cref="LastUsed"/>); the task's result says whether they could be had. A source that plays the clip before it completes waits for it.
    /// </summary>
    public Task<bool> PrepareAsync()
    {
        // Asking for a clip counts as a use: what is about to play is never the one a cache releases next.
        MarkUsed();
        if (Samples is not null) return Task.FromResult(true);
        lock (_loading)
        {
            if (_preparing is { IsCompleted: false } running) return running;
            if (Samples is not null) return Task.FromResult(true);
            return _preparing = Task.Run(LoadAudioData);
        }
    }

    /// <summary>
    /// Makes sure the samples are in memory, decoding the clip's source again when they were released.
    /// Returns false when the data cannot be had (a synthesized clip that was released, or a failed decode).
    /// Safe from any thread: a second caller waits for the first one's load instead of loading twice.
    /// </summary>
    public bool LoadAudioData()
    {
        if (Samples is not null) return true;
        if (_reload is null) return false;
        lock (_loading)
        {
            if (Samples is not null) return true;
            ClipSamples? data;
            try
            {
                data = _reload(this);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[AudioClip] Reloading '{Name}' failed: {ex.Message}");
                data = null;
            }
            if (data is null || data.Length != Frames * Channels)
            {
                if (data is not null) Log.Warning($"[AudioClip] '{Name}' came back with {data.Length} samples instead of {Frames * Channels}");
                LoadState = AudioClipLoadState.Failed;
                return false;
            }
            Volatile.Write(ref _samples, data);
            LoadState = AudioClipLoadState.Loaded;
            MarkUsed();
        }
        Loaded?.Invoke(this);
        return true;
    }

    /// <summary>Releases the sample data; voices already playing the clip finish with their own reference.</summary>
    public void UnloadAudioData()
    {
        lock (_loading)
        {
            Volatile.Write(ref _samples, null);
            LoadState = AudioClipLoadState.Unloaded;
        }
    }

    /// <summary>
    /// A clip whose samples are made only when first needed (<see cref="PrepareAsync"/>, or a source playing it), and
    /// made again after <see cref="UnloadAudioData"/>: for long rendered loops, which would otherwise all sit in
    /// memory. <paramref name="render"/> must give exactly <paramref name="frames"/> × <paramref name="channels"/>
    /// samples at <paramref name="sampleRate"/>, the same ones every time; <paramref name="storage"/> says how they are kept.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int channels, int sampleRate, Func<float[]> render,
        AudioClipStorage storage = AudioClipStorage.Float32)
    {
        CheckDeferred(render, frames, sampleRate);
        return new AudioClip(name, null, frames, channels, sampleRate, _ => render() is { } data ? ClipSamples.Of(data, storage) : null, storage);
    }

    /// <summary>
    /// A deferred clip (see the overload above) whose <paramref name="render"/> writes its samples into a zeroed
    /// buffer of exactly <paramref name="frames"/> × <paramref name="channels"/>. Kept as 16-bit, the float buffer
    /// lives outside the managed heap and is freed as soon as the samples are converted, so a loop rendered again
    /// and again leaves no large float arrays for the collector.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int channels, int sampleRate, SampleWriter render,
        AudioClipStorage storage = AudioClipStorage.Float32)
    {
        CheckDeferred(render, frames, sampleRate);
        int length = checked(frames * channels);
        return new AudioClip(name, null, frames, channels, sampleRate, _ => storage == AudioClipStorage.Pcm16
            ? RenderPcm16(length, render)
            : RenderFloats(length, render), storage);
    }

    private static void CheckDeferred(Delegate render, int frames, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "[AudioClip] sample rate must be positive");
    }

    private static ClipSamples RenderFloats(int length, SampleWriter render)
    {
        var data = new float[length];
        render(data);
        return ClipSamples.Of(data);
    }

    private static unsafe ClipSamples RenderPcm16(int length, SampleWriter render)
    {
        var scratch = (float*)NativeMemory.AllocZeroed((nuint)length, sizeof(float));
        try
        {
            var samples = new Span<float>(scratch, length);
            render(samples);
            return ClipSamples.ToPcm16(samples);
        }
        finally
        {
            NativeMemory.Free(scratch);
        }
    }

    /// <summary>
    /// A clip from samples made in code (synthesized cues, test tones). <paramref name="interleaved"/> is copied
    /// and resampled to <paramref name="targetSampleRate"/> (default: the output rate) when the rates differ.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, int? targetSampleRate = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "[AudioClip] sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"[AudioClip] '{name}': only mono and stereo clips are mixed");
        int target = targetSampleRate ?? AudioSettings.OutputSampleRate;
        float[] data = target == sampleRate
            ? interleaved.ToArray()
            : Resampler.Resample(interleaved, channels, sampleRate, target);
        return new AudioClip(name, data, channels, target, null);
    }

    /// <summary>
    /// A clip that adopts <paramref name="interleaved"/> as its data when it is already at
    /// <paramref name="targetSampleRate"/> (default: the output rate), else a resampled copy; the caller hands the
    /// array over and never writes it again. For rendered sounds, which would otherwise exist twice while copied;
    /// <paramref name="storage"/> says how the samples are kept.
    /// </summary>
    public static AudioClip FromOwnedSamples(string name, float[] interleaved, int channels, int sampleRate, int? targetSampleRate = null,
        AudioClipStorage storage = AudioClipStorage.Float32)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        int target = targetSampleRate ?? AudioSettings.OutputSampleRate;
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "[AudioClip] sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"[AudioClip] '{name}': only mono and stereo clips are mixed");
        var data = target == sampleRate ? interleaved : Resampler.Resample(interleaved, channels, sampleRate, target);
        return new AudioClip(name, data, 0, channels, target, null, storage);
    }

    /// <summary>Decodes a WAV file (PCM 8/16/24/32-bit or IEEE float 32/64-bit; any channel count, more than two downmixed to stereo).</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name, int? targetSampleRate = null)
    {
        int target = targetSampleRate ?? AudioSettings.OutputSampleRate;
        var decoded = WavDecoder.Decode(wav, name);
        return FromDecoded(name, decoded, target, null);
    }

    /// <summary>Decodes an Ogg Vorbis stream fully.</summary>
    public static AudioClip FromOgg(Stream ogg, string name, int? targetSampleRate = null)
    {
        int target = targetSampleRate ?? AudioSettings.OutputSampleRate;
        var decoded = OggDecoder.Decode(ogg, name);
        return FromDecoded(name, decoded, target, null);
    }

    /// <summary>
    /// Loads a ".wav" or ".ogg" file. The clip remembers its path, so released sample data can be decoded again
    /// by <see cref="LoadAudioData"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not a supported WAV or Ogg Vorbis file.</exception>
    public static AudioClip Load(string path, int? targetSampleRate = null)
    {
        int target = targetSampleRate ?? AudioSettings.OutputSampleRate;
        string name = Path.GetFileNameWithoutExtension(path);
        var decoded = DecodeFile(path, name);
        return FromDecoded(name, decoded, target, clip => Resampler.ToRate(DecodeFile(path, name), clip.SampleRate));
    }

    /// <summary>Loads a packaged clip by resource path ("audio/ui/click.ogg"); see <see cref="Load"/>.</summary>
    public static AudioClip LoadResource(string resourcePath, int? targetSampleRate = null)
        => Load(Resources.Resources.FullPath(resourcePath), targetSampleRate);

    private static DecodedAudio DecodeFile(string path, string name)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"[AudioClip] No audio file at '{path}'", path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".wav" or ".wave" => WavDecoder.Decode(File.ReadAllBytes(path), name),
            ".ogg" or ".oga" => DecodeOggFile(path, name),
            _ => throw new InvalidDataException($"[AudioClip] '{path}': unsupported audio format '{ext}' (WAV and Ogg Vorbis are read)"),
        };
    }

    private static DecodedAudio DecodeOggFile(string path, string name)
    {
        using var stream = File.OpenRead(path);
        return OggDecoder.Decode(stream, name);
    }

    private static AudioClip FromDecoded(string name, DecodedAudio decoded, int target, Func<AudioClip, float[]?>? reload)
        => new(name, Resampler.ToRate(decoded, target), decoded.Channels, target, reload);
}
