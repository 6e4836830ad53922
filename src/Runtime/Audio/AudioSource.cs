using Runtime.Logging;
namespace Runtime.Audio;

/// <summary>
/// A player of clips on one mixer: one main clip (<see cref="Play"/>, <see cref="PlayScheduled(long)"/>) plus any
/// number of overlapping one-shots (<see cref="PlayOneShot"/>), all under the source's volume, pitch, pan and
/// output group. Main thread. Requests reach the audio thread at its next block; until it has seen them the
/// state properties answer with what the request will do, so <c>Play(); IsPlaying</c> is true at once.
/// Dispose the source to give its slot back to the mixer.
/// </summary>
public sealed class AudioSource : IDisposable
{
    private readonly SourceSlot _slot;
    private readonly int _index;
    private AudioClip? _clip;
    private AudioMixerGroup _output;
    private long _lastSequence;
    private bool _predictedPlaying;
    private bool _predictedPaused;
    private double _predictedPosition;
    private double _startPosition;
    private bool _disposed;

    /// <summary>A source on <paramref name="mixer"/>, output to its SFX group.</summary>
    public AudioSource(AudioMixer mixer) : this(mixer, mixer.Sfx) { }

    /// <summary>A source on the group's mixer, output to <paramref name="output"/>.</summary>
    public AudioSource(AudioMixerGroup output) : this(output.Mixer, output) { }

    internal AudioSource(AudioMixer mixer, AudioMixerGroup output)
    {
        if (output.Mixer != mixer) throw new ArgumentException($"[AudioSource] Group '{output.Name}' belongs to another mixer", nameof(output));
        Mixer = mixer;
        _output = output;
        _index = mixer.AllocateSlot(output);
        _slot = mixer.Slot(_index);
        _lastSequence = Volatile.Read(ref _slot.AckSequence);
    }

    /// <summary>The mixer this source plays on.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The main clip. Changing it while the main clip sounds stops that clip (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            _clip = value;
            _startPosition = 0;
            if (IsPlaying || IsPaused)
                Send(new AudioCommand { Kind = AudioCommandKind.StopMain, Source = _index, StartFrame = -1 }, playing: IsPlaying, paused: IsPaused, position: 0);
        }
    }

    /// <summary>Linear volume 0..1, applied to the main clip and every one-shot.</summary>
    public float Volume
    {
        get => Volatile.Read(ref _slot.Volume);
        set => Volatile.Write(ref _slot.Volume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Playback rate (1 = as recorded; 2 = an octave up and twice as fast), 0..4.</summary>
    public float Pitch
    {
        get => Volatile.Read(ref _slot.Pitch);
        set => Volatile.Write(ref _slot.Pitch, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f));
    }

    /// <summary>Stereo balance -1 (left) .. 1 (right).</summary>
    public float PanStereo
    {
        get => Volatile.Read(ref _slot.Pan);
        set => Volatile.Write(ref _slot.Pan, float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f));
    }

    /// <summary>Whether the main clip starts over when it reaches its end (one-shots never loop).</summary>
    public bool Loop
    {
        get => _slot.Loop;
        set => _slot.Loop = value;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _slot.Mute;
        set => _slot.Mute = value;
    }

    /// <summary>The group the source sums into.</summary>
    public AudioMixerGroup OutputGroup
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Mixer != Mixer) throw new ArgumentException($"[AudioSource] Group '{value.Name}' belongs to another mixer", nameof(value));
            _output = value;
            _slot.Group = value.Index;
        }
    }

    /// <summary>Processing hook run on the audio thread over the source's block (see <see cref="IAudioFilter"/>).</summary>
    public IAudioFilter? Filter
    {
        get => Volatile.Read(ref _slot.Filter);
        set => Volatile.Write(ref _slot.Filter, value);
    }

    private readonly List<(IAudioFilter Callback, int Order)> _callbacks = [];

    /// <summary>
    /// Adds a callback to the source's chain, after those of a lower or equal <paramref name="order"/> (renderers 0,
    /// then processing of their output). The chain runs on the audio thread for every block while the source lives,
    /// whether or not a clip sounds: it receives the source's signal after its volume and pan (silence when nothing
    /// plays) and its output is summed into the group unscaled, so a callback may write sound of its own. Each callback
    /// must not allocate, block or lock. Main thread.
    /// </summary>
    public void AddCallback(IAudioFilter callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfDisposed();
        int at = _callbacks.FindLastIndex(c => c.Order <= order) + 1;
        _callbacks.Insert(at, (callback, order));
        PublishCallbacks();
    }

    /// <summary>Removes a callback from the chain; the audio thread stops calling it from its next block. Main thread.</summary>
    public void RemoveCallback(IAudioFilter callback)
    {
        if (_disposed || _callbacks.RemoveAll(c => ReferenceEquals(c.Callback, callback)) == 0) return;
        PublishCallbacks();
    }

    // Copy on write: the audio thread keeps the array it read at the start of its block.
    private void PublishCallbacks() => Volatile.Write(ref _slot.Callbacks, _callbacks.Count == 0 ? null : [.. _callbacks.Select(c => c.Callback)]);

    /// <summary>The callbacks of the chain, in order.</summary>
    public IReadOnlyList<IAudioFilter> Callbacks => Volatile.Read(ref _slot.Callbacks) ?? [];

    /// <summary>
    /// True while the main clip or any one-shot sounds, or the main clip waits for its scheduled start; false
    /// while paused.
    /// </summary>
    public bool IsPlaying => Seen ? Volatile.Read(ref _slot.PublishedState) == (int)AudioSourceState.Playing : _predictedPlaying && !_predictedPaused;

    /// <summary>True while paused with something to resume.</summary>
    public bool IsPaused => Seen ? Volatile.Read(ref _slot.PublishedState) == (int)AudioSourceState.Paused : _predictedPaused;

    /// <summary>Play position of the main clip in frames at the mixer rate (0 before a scheduled start).
    /// Setting it seeks a sounding clip, or sets where the next <see cref="Play"/> starts.</summary>
    public long TimeSamples
    {
        get => (long)PositionFrames;
        set => Seek(value);
    }

    /// <summary>Play position of the main clip in seconds (see <see cref="TimeSamples"/>).</summary>
    public double Time
    {
        get => PositionFrames / Mixer.SampleRate;
        set => Seek(value * Mixer.SampleRate);
    }

    private bool Seen => Volatile.Read(ref _slot.AckSequence) >= _lastSequence;

    private double PositionFrames
    {
        get
        {
            if (!Seen) return _predictedPosition;
            if (Volatile.Read(ref _slot.PublishedState) == (int)AudioSourceState.Stopped) return _startPosition;
            return BitConverter.Int64BitsToDouble(Volatile.Read(ref _slot.PublishedPosition));
        }
    }

    /// <summary>Starts the main clip now (restarting it when it sounds). Nothing without a clip, or when the clip's
    /// data cannot be loaded.</summary>
    public void Play() => StartMain(-1);

    /// <summary>Starts the main clip exactly at audio-clock frame <paramref name="dspSampleTime"/>
    /// (<see cref="AudioMixer.DspSampleTime"/>); a time already past starts it at the next block. Until then the
    /// source counts as playing at position 0.</summary>
    public void PlayScheduled(long dspSampleTime) => StartMain(Math.Max(0, dspSampleTime));

    /// <summary>Starts the main clip at audio-clock time <paramref name="dspTime"/> in seconds, rounded to the
    /// nearest frame.</summary>
    public void PlayScheduled(double dspTime) => StartMain(Math.Max(0, (long)Math.Round(dspTime * Mixer.SampleRate)));

    /// <summary>Starts the main clip <paramref name="delaySeconds"/> from now on the audio clock.</summary>
    public void PlayDelayed(double delaySeconds)
        => StartMain(Mixer.DspSampleTime + Math.Max(0, (long)Math.Round(delaySeconds * Mixer.SampleRate)));

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at
    /// <paramref name="volumeScale"/> × <see cref="Volume"/>; stopped by <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfDisposed();
        if (!TryGetSamples(clip, out var samples)) return;
        Send(new AudioCommand
        {
            Kind = AudioCommandKind.PlayOneShot, Source = _index, Samples = samples, Channels = clip.Channels, Frames = clip.Frames,
            VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), StartFrame = -1,
        }, playing: true, paused: false, position: PositionFrames);
    }

    /// <summary>Stops the main clip and every one-shot; the position returns to 0.</summary>
    public void Stop()
    {
        ThrowIfDisposed();
        _startPosition = 0;
        Send(new AudioCommand { Kind = AudioCommandKind.Stop, Source = _index, StartFrame = -1 }, playing: false, paused: false, position: 0);
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause()
    {
        ThrowIfDisposed();
        bool sounding = IsPlaying || IsPaused;
        Send(new AudioCommand { Kind = AudioCommandKind.Pause, Source = _index, StartFrame = -1 }, playing: sounding, paused: sounding, position: PositionFrames);
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        ThrowIfDisposed();
        bool resumable = IsPaused;
        Send(new AudioCommand { Kind = AudioCommandKind.UnPause, Source = _index, StartFrame = -1 }, playing: resumable || IsPlaying, paused: false, position: PositionFrames);
    }

    /// <summary>Last <paramref name="samples"/>.Length frames the source produced on <paramref name="channel"/>
    /// (0 left, 1 right), before volume and pan, oldest first; zeros until it has sounded that long. The first call
    /// starts the recording, so it returns silence.</summary>
    public void GetOutputData(Span<float> samples, int channel)
    {
        ThrowIfDisposed();
        var tap = Volatile.Read(ref _slot.Tap);
        if (tap is null)
        {
            Volatile.Write(ref _slot.Tap, new float[AudioMixer.TapFrames * 2]);
            samples.Clear();
            return;
        }
        int count = Math.Min(samples.Length, AudioMixer.TapFrames);
        long written = Volatile.Read(ref _slot.TapWrite);
        int c = channel == 1 ? 1 : 0;
        samples.Clear();
        int offset = samples.Length - count;
        for (int i = 0; i < count; i++)
        {
            long frame = written - count + i;
            if (frame < 0) continue;
            samples[offset + i] = tap[(int)(frame % AudioMixer.TapFrames) * 2 + c];
        }
    }

    /// <summary>Stops everything and gives the slot back to the mixer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Mixer.ReleaseSlot(_index);
    }

    private void StartMain(long startFrame)
    {
        ThrowIfDisposed();
        var clip = _clip;
        if (clip is null) return;
        if (!TryGetSamples(clip, out var samples)) return;
        double start = Math.Clamp(_startPosition, 0, clip.Frames);
        _startPosition = 0;
        Send(new AudioCommand
        {
            Kind = AudioCommandKind.Play, Source = _index, Samples = samples, Channels = clip.Channels, Frames = clip.Frames,
            Position = start, StartFrame = startFrame,
        }, playing: true, paused: false, position: startFrame >= 0 ? 0 : start);
    }

    private void Seek(double frames)
    {
        ThrowIfDisposed();
        if (double.IsNaN(frames)) return;
        double max = _clip?.Frames ?? 0;
        double position = Math.Clamp(frames, 0, max);
        bool playing = IsPlaying, paused = IsPaused;
        if (!playing && !paused)
        {
            _startPosition = position;
            return;
        }
        Send(new AudioCommand { Kind = AudioCommandKind.Seek, Source = _index, Position = position, StartFrame = -1 },
            playing: playing, paused: paused, position: position);
    }

    private bool TryGetSamples(AudioClip clip, out ClipSamples? samples)
    {
        if (clip.SampleRate != Mixer.SampleRate)
            throw new ArgumentException($"[AudioSource] Clip '{clip.Name}' is at {clip.SampleRate} Hz but the mixer runs at {Mixer.SampleRate} Hz; load it for the mixer's rate");
        var data = clip.Samples;
        if (data is null && clip.LoadAudioData()) data = clip.Samples;
        if (data is null)
        {
            Log.Warning($"[AudioSource] Clip '{clip.Name}' has no sample data; not played");
            samples = null;
            return false;
        }
        clip.MarkUsed();
        samples = data;
        return true;
    }

    private void Send(AudioCommand command, bool playing, bool paused, double position)
    {
        _lastSequence = Mixer.Send(command);
        _predictedPlaying = playing;
        _predictedPaused = paused;
        _predictedPosition = position;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
