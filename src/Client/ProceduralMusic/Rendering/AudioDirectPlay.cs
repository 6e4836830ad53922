using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Synth.Primitives;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;

namespace Client.ProceduralMusic.Rendering;

/// <summary>
/// Renders one sound module's notes in its audio source's callback chain, sample-exactly: cached clip data at a
/// pitch-dependent rate with envelope, low-pass and fidelity options, or the module's synth voice fed per frame.
/// Hand-overs between the threads: notes come in through a single-producer queue and the audio thread keeps them in
/// its own queue and bucket; the clip cache is a snapshot array replaced whole by the main thread and read once per
/// callback; clips the audio thread finds uncached go back through a second single-producer queue; a replacement
/// bucket from the main thread is taken once per callback. The callback allocates nothing.
/// </summary>
public sealed partial class AudioDirectPlay : Component, IAudioFilter
{
    /// <summary>Notes a renderer holds at once (queued and sounding); more are dropped with a warning.</summary>
    public const int NoteCapacity = 512;

    public AudioClip? audioClip;
    public float volume = 1f;
    public bool antiAlias;
    public int clipCacheSize = 8;
    public int voiceCount = 1;
    public int deviceSampleRate = AudioSettings.DefaultSampleRate;
    public double bucketStartTime;
    public double bucketEndTime;
    public int dataLength;
    public int dataChannels;
    public float sampleFrac;
    public int dataStartOffset;
    public float synthLastKnownPitch = 1f;
    public ChamberlinFilter? lowPassFilter;
    public float[] filterVals = [];
    public SoundModule? soundModule;
    public float[] dataPitchVals = [];
    public float[] dataVelVals = [];
    public bool[] usedData = [];
    public float[] dataIn = [];
    public float prevEnteredNotePitch = 1f;
    public bool initDSS;
    public AudioSourceComponent? audioSource;
    public int lastClipInsertionIndex = -1;
    public float prevFilteredDataVal;
    public float[] repeatBuffer = [];
    public int repeatBufferCount;
    public int repeatBufferIndex;
    public float repeatBufferTargetSteps;
    public int repeatBufferTargetSamples;
    public volatile float pendingNewBufferSteps;
    public int cachedChannelCount;

    private readonly SingleProducerQueue<DirectNoteData> _incoming = new(NoteCapacity);
    private readonly SingleProducerQueue<QueuedClip> _clipRequests = new(64);
    private readonly SharedSnapshot<AudioClipCache[]> _cache = new([]);
    private DirectNoteData[]? _pendingBucket;
    private readonly DirectNoteData?[] _queue = new DirectNoteData?[NoteCapacity];
    private int _queueCount;
    private readonly DirectNoteData?[] _bucket = new DirectNoteData?[NoteCapacity];
    private int _bucketCount;
    private AudioClip? _spatialDummy;
    private AudioSource? _registeredOn;
    private volatile int _droppedNotes;
    private volatile int _missingClipData;
    private volatile int _missingStereoData;

    private MasterClock? Clock => soundModule?.masterClock;

    private bool Verbose => Clock?.verboseDebug == true;

    /// <summary>The clip cache as the audio thread sees it.</summary>
    public IReadOnlyList<AudioClipCache> audioClipCache => _cache.Read();

    /// <summary>Notes waiting for their start (audio thread's view; for tools and tests between callbacks).</summary>
    public int QueuedNoteCount => _queueCount + _incoming.Count;

    /// <summary>Notes sounding (audio thread's view; for tools and tests between callbacks).</summary>
    public int BucketCount => _bucketCount;

    protected override void Awake() => audioSource = SceneObject.GetComponent<AudioSourceComponent>();

    protected override void OnEnable()
    {
        if (audioSource == null) return;
        _registeredOn = audioSource.Source;
        _registeredOn.AddCallback(this);
    }

    protected override void OnDisable()
    {
        if (_registeredOn is null) return;
        if (audioSource is { IsAlive: true }) _registeredOn.RemoveCallback(this);
        _registeredOn = null;
    }

    protected override void Start()
    {
        SpatialCheck();
        deviceSampleRate = Clock?.sampleRate ?? AudioSettings.OutputSampleRate;
        synthLastKnownPitch = 1f;
        if (soundModule is { useFilter: true } m) lowPassFilter = new ChamberlinFilter { cutoff = 1f, filterState = 0f, q = m.filterRes };
        if (audioClip != null) AddClipToCache(audioClip, true);
    }

    protected override void Update()
    {
        SpatialCheck();
        while (_clipRequests.TryDequeue(out var queued)) AddClipToCache(queued.audioClip, queued.looping);
        ReportAudioThreadTroubles();
    }

    private void ReportAudioThreadTroubles()
    {
        // The audio thread only counts its troubles; the lines are written here, off the audio thread.
        if (_missingClipData > 0)
        {
            Interlocked.Exchange(ref _missingClipData, 0);
            Log.Warning("[AudioDirectPlay] discarding note due to missing clip data");
        }
        if (_missingStereoData > 0)
        {
            Interlocked.Exchange(ref _missingStereoData, 0);
            Log.Warning("[AudioDirectPlay] dsicarding note due to missing clip data (stereo src)");
        }
        if (_droppedNotes > 0)
        {
            int n = Interlocked.Exchange(ref _droppedNotes, 0);
            Log.Warning($"[AudioDirectPlay] {Name}: {n} notes dropped, more than {NoteCapacity} waiting");
        }
    }

    private void SpatialCheck()
    {
        var hub = Clock?.FXHub;
        if (audioSource == null) return;
        if (hub is { directSoundSpatialisation: true } && !initDSS)
        {
            _spatialDummy ??= AudioClip.FromSamples("offsetSilenceDummyClip", Enumerable.Repeat(1f, 480).ToArray(), 1, 48000, deviceSampleRate);
            var source = audioSource.Source;
            source.Clip = _spatialDummy;
            source.Loop = true;
            source.Play();
            initDSS = true;
        }
        else if (hub is not { directSoundSpatialisation: true } && initDSS)
        {
            audioSource.Source.Stop();
            audioSource.Source.Clip = null;
            initDSS = false;
        }
    }

    /// <summary>Builds a note; none for a missing clip outside synth mode. Main thread.</summary>
    public DirectNoteData? MakeNoteData(double onTime, double offTime, AudioClip? clip, float pitch, float vol, float vel, bool loop, bool isTie, double startSampleOffset)
    {
        bool synth = soundModule?.outputMode == SoundOutputMode.Synth;
        if (clip is null && !synth)
        {
            Log.Warning("[AudioDirectPlay] trying to build note with missing clip" + Name);
            return null;
        }
        var note = new DirectNoteData
        {
            pitch = pitch, entryPitch = pitch, vol = vol, vel = vel, loop = loop, currSample = startSampleOffset, noteOnTime = onTime,
        };
        if (!synth)
        {
            AddClipToCache(clip!, loop);
            note.audioClip = clip;
        }
        if (isTie)
        {
            note.tieState = 1;
            note.entryPitch = prevEnteredNotePitch;
        }
        if (offTime >= 0) note.noteOffTime = offTime;
        else if (loop)
        {
            var clock = Clock;
            double rest = clock == null ? 1 : Math.Max(1 - clock.normalisedPointInSectionAssessing, 0.1);
            note.noteOffTime = onTime + (clock?.beatLength ?? 0.5) * (clock?.totalBeatsPerSection ?? 64) * rest;
        }
        else
        {
            double length = synth ? soundModule!.synthOutputModule?.baseNoteLength ?? 0.5 : clip!.Length;
            note.noteOffTime = onTime + length / Math.Abs(pitch);
        }
        prevEnteredNotePitch = pitch;
        if (Verbose) Log.Info("[AudioDirectPlay] submitted new direct sound note on instrument " + (soundModule?.Name ?? Name) + ", pitch =  " + pitch);
        return note;
    }

    /// <summary>Hands a note to the audio thread, which keeps its queue sorted by start time (a new note before equal ones). Main thread.</summary>
    public void AddNoteToQueue(DirectNoteData note)
    {
        if (!_incoming.TryEnqueue(note)) Interlocked.Increment(ref _droppedNotes);
    }

    /// <summary>Replaces the sounding notes from the main thread; the audio thread takes the new set at its next callback.</summary>
    public void ReplaceBucket(DirectNoteData[] notes) => Volatile.Write(ref _pendingBucket, notes);

    /// <summary>Caches a clip (oldest insertion evicted when full) and publishes the new cache whole. Main thread.</summary>
    public void AddClipToCache(AudioClip clip, bool loop)
    {
        if (GetClipCacheIndex(clip) >= 0) return;
        if (Verbose) Log.Info("[AudioDirectPlay] Caching audioclip " + clip.Name);
        var entry = NewAudioClipCache(clip, loop, deviceSampleRate);
        var current = _cache.Read();
        AudioClipCache[] next;
        if (current.Length < clipCacheSize)
        {
            next = [.. current, entry];
            lastClipInsertionIndex = next.Length - 1;
        }
        else
        {
            next = (AudioClipCache[])current.Clone();
            lastClipInsertionIndex = (lastClipInsertionIndex + 1) % next.Length;
            next[lastClipInsertionIndex] = entry;
        }
        _cache.Publish(next);
    }

    /// <summary>Asks the main thread to cache a clip. Audio thread; never blocks.</summary>
    public void AddClipToCacheQeue(AudioClip clip, bool looping) => _clipRequests.TryEnqueue(new QueuedClip(clip, looping));

    public int GetClipCacheIndex(AudioClip? clip) => IndexIn(_cache.Read(), clip);

    private static int IndexIn(AudioClipCache[] cache, AudioClip? clip)
    {
        for (int i = 0; i < cache.Length; i++)
            if (ReferenceEquals(cache[i].audioClip, clip)) return i;
        return -1;
    }

    /// <summary>A clip's samples split by channel; a one-shot is faded out over its last 48 samples. Main thread.</summary>
    public static AudioClipCache NewAudioClipCache(AudioClip clip, bool loop, int outputSampleRate)
    {
        var data = clip.GetData();
        var entry = new AudioClipCache
        {
            audioClip = clip, clipSampleRate = clip.SampleRate, clipChannels = clip.Channels, clipSamples = clip.Frames,
            sampleRateSpeedDiv = (float)clip.SampleRate / outputSampleRate,
        };
        if (clip.Channels == 2)
        {
            var left = new float[clip.Frames];
            var right = new float[clip.Frames];
            for (int f = 0; f < clip.Frames && f * 2 + 1 < data.Length; f++)
            {
                left[f] = data[f * 2];
                right[f] = data[f * 2 + 1];
            }
            entry.clipData = left;
            entry.clipDataR = right;
        }
        else entry.clipData = data;
        if (!loop)
        {
            TaperData(entry.clipData);
            if (entry.clipDataR != null) TaperData(entry.clipDataR);
        }
        return entry;
    }

    /// <summary>Fades the last 48 values to 0 (the value d from the end × d / 48); shorter arrays over their length.</summary>
    public static float[] TaperData(float[] data)
    {
        int n = Math.Min(48, data.Length);
        for (int d = 0; d < n; d++) data[data.Length - 1 - d] *= d / 48f;
        return data;
    }

    /// <summary>Whether the entry holds more than <paramref name="expectedMinSize"/> values (per channel for stereo).</summary>
    public bool ClipDataValid(AudioClipCache entry, int expectedMinSize)
    {
        if (entry.clipData is null || entry.clipData.Length <= expectedMinSize)
        {
            Interlocked.Increment(ref _missingClipData);
            return false;
        }
        if (entry.clipChannels == 2 && (entry.clipDataR is null || entry.clipDataR.Length <= expectedMinSize))
        {
            Interlocked.Increment(ref _missingStereoData);
            return false;
        }
        return true;
    }

    /// <summary>Asks the audio thread to capture and loop <paramref name="steps"/> steps of output (a negative value stops it); grows the buffer here, on the main thread.</summary>
    public void RequestBufferRepeat(float steps)
    {
        var clock = Clock;
        if (steps > 0 && clock != null)
        {
            int needed = (int)(clock.stepLength * (clock.sampleRate * steps) * 2);
            if (repeatBuffer.Length < needed) repeatBuffer = new float[needed];
        }
        pendingNewBufferSteps = steps;
    }
}
