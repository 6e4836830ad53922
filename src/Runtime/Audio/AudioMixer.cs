namespace Runtime.Audio;

/// <summary>
/// The software mixer: a tree of <see cref="AudioMixerGroup"/>s under "Master", a fixed pool of voices and
/// source slots, and the audio clock. Everything here is configured from the main thread; <see cref="Render"/>
/// runs on the audio thread (device callback, null sink or offline renderer), one caller at a time, and never
/// allocates: voices, buffers and the command ring are made up front.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Largest block rendered in one pass; longer requests are split.</summary>
    public const int MaxBlockFrames = 1024;

    private readonly Lock _config = new();
    private readonly Dictionary<string, (AudioMixerGroup Group, AudioMixerParameterKind Kind, AudioMixerGroup? Target)> _parameters = new(StringComparer.Ordinal);
    private readonly Stack<int> _freeSlots = new();
    private readonly SourceSlot[] _slots;
    private readonly AudioCommandQueue _commands;
    private AudioMixerGroup[] _groups = [];
    private long _dspFrame;

    /// <summary>
    /// Creates a mixer with the standard tree: Master; the music chain MusicMaster → MusicBus → Music (three
    /// stages, so the player's setting, the bus fader and a duck never overwrite each other); SFX; Background
    /// (the ambience bed); and the send buses "aux_delay" and "aux_reverb" with their own delay and reverb (wet
    /// only). Exposed volumes (dB): "MasterVolume", "MusicMasterVolume", "MusicBusVolume", "MusicVolume",
    /// "SFXVolume", "BackgroundBusVolume", "DelayBus", "ReverbBus". The music bus's own effects, for the music engine:
    /// "MasterHPFreq", "MasterHPRes", "MasterLPFreq", "MasterLPRes" (its filters), "MasterDelay" and "MasterReverb" (its
    /// post-fader sends into the two send buses, dB, off at -80), "DelayTime" (ms) and "DelayDecay" (the delay bus's
    /// time and feedback). The send buses are made before the music chain so the bus's sends reach them in the same block.
    /// </summary>
    /// <param name="sampleRate">Output rate in Hz; clips for this mixer are decoded to it.</param>
    /// <param name="maxSources">Source slots (live <see cref="AudioSource"/> objects at once).</param>
    /// <param name="maxVoices">Clips sounding at once, one-shots included; past it the oldest one-shot is cut.</param>
    public AudioMixer(int sampleRate = AudioSettings.DefaultSampleRate, int maxSources = 256, int maxVoices = 128)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSources, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        SampleRate = sampleRate;
        _slots = new SourceSlot[maxSources];
        for (int i = maxSources - 1; i >= 0; i--)
        {
            _slots[i] = new SourceSlot();
            _freeSlots.Push(i);
        }
        _voices = new Voice[maxVoices];
        _freeVoices = new int[maxVoices];
        for (int i = 0; i < maxVoices; i++) _freeVoices[i] = maxVoices - 1 - i;
        _freeVoiceCount = maxVoices;
        _scratch = new float[MaxBlockFrames * 2];
        _commands = new AudioCommandQueue(Math.Max(4096, maxSources * 16));

        Master = AddGroupCore("Master", null);
        DelaySend = AddGroup("aux_delay");
        DelaySend.Effect = new DelayEffect(sampleRate);
        ReverbSend = AddGroup("aux_reverb");
        ReverbSend.Effect = new ReverbEffect(sampleRate);
        MusicMaster = AddGroup("MusicMaster");
        MusicBus = AddGroup("MusicBus", MusicMaster);
        Music = AddGroup("Music", MusicBus);
        Sfx = AddGroup("SFX");
        Ambience = AddGroup("Background");
        ExposeParameter(Parameters.MasterVolume, Master, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.MusicMasterVolume, MusicMaster, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.MusicBusVolume, MusicBus, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.MusicVolume, Music, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.SfxVolume, Sfx, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.BackgroundBusVolume, Ambience, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.DelayBus, DelaySend, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(Parameters.ReverbBus, ReverbSend, AudioMixerParameterKind.VolumeDb);
        ExposeParameter(MixerParameters.MasterHPFreq, MusicBus, AudioMixerParameterKind.HighPassCutoffHz);
        ExposeParameter(MixerParameters.MasterHPRes, MusicBus, AudioMixerParameterKind.HighPassResonance);
        ExposeParameter(MixerParameters.MasterLPFreq, MusicBus, AudioMixerParameterKind.LowPassCutoffHz);
        ExposeParameter(MixerParameters.MasterLPRes, MusicBus, AudioMixerParameterKind.LowPassResonance);
        ExposeSendParameter(MixerParameters.MasterDelay, MusicBus, DelaySend);
        ExposeSendParameter(MixerParameters.MasterReverb, MusicBus, ReverbSend);
        ExposeParameter(MixerParameters.DelayTime, DelaySend, AudioMixerParameterKind.DelayTimeMs);
        ExposeParameter(MixerParameters.DelayDecay, DelaySend, AudioMixerParameterKind.DelayFeedback);
    }

    /// <summary>The names of the standard tree's exposed volumes (dB), for <see cref="SetFloat"/> and <see cref="GetFloat"/>.</summary>
    public static class Parameters
    {
        /// <summary><see cref="Master"/>'s volume.</summary>
        public const string MasterVolume = "MasterVolume";
        /// <summary><see cref="MusicMaster"/>'s volume: the player's music setting.</summary>
        public const string MusicMasterVolume = "MusicMasterVolume";
        /// <summary><see cref="MusicBus"/>'s volume: the music bus fader.</summary>
        public const string MusicBusVolume = "MusicBusVolume";
        /// <summary><see cref="Music"/>'s volume: the duck stage.</summary>
        public const string MusicVolume = "MusicVolume";
        /// <summary><see cref="Sfx"/>'s volume.</summary>
        public const string SfxVolume = "SFXVolume";
        /// <summary><see cref="Ambience"/>'s volume.</summary>
        public const string BackgroundBusVolume = "BackgroundBusVolume";
        /// <summary><see cref="DelaySend"/>'s volume.</summary>
        public const string DelayBus = "DelayBus";
        /// <summary><see cref="ReverbSend"/>'s volume.</summary>
        public const string ReverbBus = "ReverbBus";
    }

    /// <summary>Output sample rate in Hz.</summary>
    public int SampleRate { get; }

    /// <summary>The root group; its output is the mixer's output.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>The player's music setting stage ("MusicMasterVolume"), under Master.</summary>
    public AudioMixerGroup MusicMaster { get; }

    /// <summary>The music bus fader ("MusicBusVolume"), under <see cref="MusicMaster"/>.</summary>
    public AudioMixerGroup MusicBus { get; }

    /// <summary>Where music sources play: the duck stage ("MusicVolume"), under <see cref="MusicBus"/>.</summary>
    public AudioMixerGroup Music { get; }

    /// <summary>Standard group for sound effects; the default output of new sources.</summary>
    public AudioMixerGroup Sfx { get; }

    /// <summary>Standard group for the ambience bed, named "Background" ("BackgroundBusVolume").</summary>
    public AudioMixerGroup Ambience { get; }

    /// <summary>Send bus "aux_delay": whatever plays into it comes out as echoes only ("DelayBus").</summary>
    public AudioMixerGroup DelaySend { get; }

    /// <summary>Send bus "aux_reverb": whatever plays into it comes out as reverb only ("ReverbBus").</summary>
    public AudioMixerGroup ReverbSend { get; }

    /// <summary>All groups, parents before children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => Volatile.Read(ref _groups);

    /// <summary>The audio clock: frames rendered since the mixer was made. Any thread.</summary>
    public long DspSampleTime => Volatile.Read(ref _dspFrame);

    /// <summary>The audio clock in seconds. Any thread.</summary>
    public double DspTime => (double)DspSampleTime / SampleRate;

    /// <summary>Adds a group under <paramref name="parent"/> (default: Master). Main thread.</summary>
    /// <exception cref="InvalidOperationException">A group of that name exists.</exception>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"[AudioMixer] Parent group '{parent.Name}' belongs to another mixer", nameof(parent));
        return AddGroupCore(name, parent);
    }

    private AudioMixerGroup AddGroupCore(string name, AudioMixerGroup? parent)
    {
        lock (_config)
        {
            var current = _groups;
            if (current.Any(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)))
                throw new InvalidOperationException($"[AudioMixer] A group named '{name}' exists already");
            var group = new AudioMixerGroup(this, name, parent, current.Length, MaxBlockFrames);
            // Copy-on-write: the audio thread keeps rendering with the array it read at the start of its block.
            Volatile.Write(ref _groups, [.. current, group]);
            return group;
        }
    }

    /// <summary>The group of that name (case-insensitive), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
        => Volatile.Read(ref _groups).FirstOrDefault(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Publishes a group property under a name for <see cref="SetFloat"/> and <see cref="GetFloat"/>; a name
    /// exposed again is re-pointed. Main thread.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (group.Mixer != this) throw new ArgumentException($"[AudioMixer] Group '{group.Name}' belongs to another mixer", nameof(group));
        if (kind == AudioMixerParameterKind.SendLevelDb) throw new ArgumentException("[AudioMixer] A send parameter needs its target: ExposeSendParameter", nameof(kind));
        lock (_config) _parameters[name] = (group, kind, null);
    }

    /// <summary>Publishes the level (dB) of <paramref name="group"/>'s send into <paramref name="target"/> under a name; the
    /// send starts off. Main thread.</summary>
    public void ExposeSendParameter(string name, AudioMixerGroup group, AudioMixerGroup target)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (group.Mixer != this) throw new ArgumentException($"[AudioMixer] Group '{group.Name}' belongs to another mixer", nameof(group));
        group.SetSendLevelDb(target, Decibels.Silence);
        lock (_config) _parameters[name] = (group, AudioMixerParameterKind.SendLevelDb, target);
    }

    /// <summary>Names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters
    {
        get { lock (_config) return [.. _parameters.Keys]; }
    }

    /// <summary>Sets an exposed parameter (dB for volumes, Hz for cut-offs, Q, milliseconds, a share for feedback). False
    /// when no parameter has that name; a delay parameter on a group without a delay effect does nothing.</summary>
    public bool SetFloat(string name, float value)
    {
        (AudioMixerGroup Group, AudioMixerParameterKind Kind, AudioMixerGroup? Target) p;
        lock (_config)
            if (!_parameters.TryGetValue(name, out p)) return false;
        switch (p.Kind)
        {
            case AudioMixerParameterKind.VolumeDb: p.Group.VolumeDb = value; break;
            case AudioMixerParameterKind.LowPassCutoffHz: p.Group.LowPassCutoff = value; break;
            case AudioMixerParameterKind.HighPassCutoffHz: p.Group.HighPassCutoff = value; break;
            case AudioMixerParameterKind.LowPassResonance: p.Group.LowPassResonance = value; break;
            case AudioMixerParameterKind.HighPassResonance: p.Group.HighPassResonance = value; break;
            case AudioMixerParameterKind.SendLevelDb: p.Group.SetSendLevelDb(p.Target!, value); break;
            case AudioMixerParameterKind.DelayTimeMs when p.Group.Effect is DelayEffect delay: delay.DelayMs = value; break;
            case AudioMixerParameterKind.DelayFeedback when p.Group.Effect is DelayEffect delay: delay.Feedback = value; break;
        }
        return true;
    }

    /// <summary>Reads an exposed parameter (dB for volumes, Hz for cut-offs). False when no parameter has that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        (AudioMixerGroup Group, AudioMixerParameterKind Kind, AudioMixerGroup? Target) p;
        lock (_config)
        {
            if (!_parameters.TryGetValue(name, out p))
            {
                value = 0f;
                return false;
            }
        }
        value = p.Kind switch
        {
            AudioMixerParameterKind.VolumeDb => p.Group.VolumeDb,
            AudioMixerParameterKind.LowPassCutoffHz => p.Group.LowPassCutoff,
            AudioMixerParameterKind.LowPassResonance => p.Group.LowPassResonance,
            AudioMixerParameterKind.HighPassResonance => p.Group.HighPassResonance,
            AudioMixerParameterKind.SendLevelDb => p.Group.GetSendLevelDb(p.Target!),
            AudioMixerParameterKind.DelayTimeMs => (p.Group.Effect as DelayEffect)?.DelayMs ?? 0f,
            AudioMixerParameterKind.DelayFeedback => (p.Group.Effect as DelayEffect)?.Feedback ?? 0f,
            _ => p.Group.HighPassCutoff,
        };
        return true;
    }

    private (AudioMixerSnapshot Target, Dictionary<string, float> From, float Duration, float Elapsed)? _transition;

    /// <summary>The snapshot the mixer was last moved to, or null.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    internal void BeginSnapshotTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this) throw new ArgumentException($"[AudioMixer] {snapshot} belongs to another mixer", nameof(snapshot));
        CurrentSnapshot = snapshot;
        if (!(seconds > 0f))
        {
            _transition = null;
            foreach (var (name, value) in snapshot.Values) SetFloat(name, value);
            return;
        }
        var from = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in snapshot.Values.Keys)
            if (GetFloat(name, out var v)) from[name] = v;
        _transition = (snapshot, from, seconds, 0f);
    }

    /// <summary>Steps a running snapshot transition by <paramref name="deltaSeconds"/>; false when none runs. Main thread.</summary>
    public bool AdvanceSnapshot(float deltaSeconds)
    {
        if (_transition is not { } t) return false;
        float elapsed = t.Elapsed + Math.Max(0f, deltaSeconds);
        float k = Math.Clamp(elapsed / t.Duration, 0f, 1f);
        foreach (var (name, target) in t.Target.Values)
        {
            float from = t.From.TryGetValue(name, out var f) ? f : target;
            SetFloat(name, from + (target - from) * k);
        }
        _transition = k >= 1f ? null : (t.Target, t.From, t.Duration, elapsed);
        return true;
    }

    /// <summary>A new source on this mixer, output to <paramref name="output"/> (default: SFX). Main thread.</summary>
    public AudioSource CreateSource(AudioMixerGroup? output = null) => new(this, output ?? Sfx);

    internal int AllocateSlot(AudioMixerGroup group)
    {
        lock (_config)
        {
            if (_freeSlots.Count == 0)
            {
                // Slots come back once the audio thread has dropped their voices.
                for (int i = 0; i < _slots.Length; i++)
                {
                    if (!_slots[i].Returned) continue;
                    _slots[i].Returned = false;
                    _freeSlots.Push(i);
                }
            }
            if (_freeSlots.Count == 0)
                throw new InvalidOperationException($"[AudioMixer] All {_slots.Length} source slots are in use; dispose sources that are no longer needed");
            int index = _freeSlots.Pop();
            var slot = _slots[index];
            slot.Volume = 1f;
            slot.Pitch = 1f;
            slot.Pan = 0f;
            slot.Loop = false;
            slot.Mute = false;
            slot.Group = group.Index;
            slot.Filter = null;
            slot.Callbacks = null;
            slot.Tap = null;
            return index;
        }
    }

    internal void ReleaseSlot(int index)
    {
        // The slot goes back to the free list only after the audio thread has dropped its voices.
        Send(new AudioCommand { Kind = AudioCommandKind.Release, Source = index, StartFrame = -1 });
    }

    internal SourceSlot Slot(int index) => _slots[index];

    /// <summary>Queues a command for the audio thread; returns its sequence number.</summary>
    internal long Send(AudioCommand command) => _commands.Enqueue(command);
}
