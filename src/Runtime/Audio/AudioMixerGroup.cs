namespace Runtime.Audio;

/// <summary>
/// A bus of the mixer: sources and child groups sum into it, then its filters and fader apply and it sums into
/// its parent (the master group sums into the output). Properties are set on the main thread and picked up by
/// the audio thread at the next block; fader changes are ramped over one block so they never click.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Low-pass cut-off at or above which the filter is bypassed.</summary>
    public const float LowPassOpen = 22000f;

    /// <summary>High-pass cut-off at or below which the filter is bypassed.</summary>
    public const float HighPassOpen = 10f;

    private float _volume = 1f;
    private float _lowPass = LowPassOpen;
    private float _lowPassQ = BiquadFilter.ButterworthQ;
    private float _highPass = HighPassOpen;
    private float _highPassQ = BiquadFilter.ButterworthQ;
    private Send[] _sends = [];
    private volatile bool _mute;
    private IAudioFilter? _effect;

    // Audio-thread state.
    internal readonly float[] Buffer;
    internal float CurrentGain = 1f;
    internal BiquadFilter LowPassFilter;
    internal BiquadFilter HighPassFilter;

    /// <summary>A post-fader send of this group into another: the target hears the group at <see cref="Gain"/> on top of its own input.</summary>
    internal sealed class Send(AudioMixerGroup target)
    {
        public AudioMixerGroup Target { get; } = target;
        public volatile float Gain;
        // Audio-thread state: the gain the last block ended on, ramped towards the new one.
        public float CurrentGain;
    }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index, int maxBlockFrames)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Buffer = new float[maxBlockFrames * 2];
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Unique name within the mixer.</summary>
    public string Name { get; }

    /// <summary>The group this one sums into; null only for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    internal int Index { get; }

    /// <summary>Fader as linear gain (1 = unity; values above 1 amplify, up to 10 = +20 dB).</summary>
    public float Volume
    {
        get => Volatile.Read(ref _volume);
        set => Volatile.Write(ref _volume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 10f));
    }

    /// <summary>Fader in dB (0 = unity, <see cref="Decibels.Silence"/> = silent).</summary>
    public float VolumeDb
    {
        get => Decibels.FromLinear(Volume);
        set => Volume = Decibels.ToLinear(Math.Min(value, 20f));
    }

    /// <summary>Silences the group without moving its fader.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Low-pass cut-off in Hz; <see cref="LowPassOpen"/> or more bypasses the filter.</summary>
    public float LowPassCutoff
    {
        get => Volatile.Read(ref _lowPass);
        set => Volatile.Write(ref _lowPass, float.IsNaN(value) ? LowPassOpen : Math.Clamp(value, 10f, LowPassOpen));
    }

    /// <summary>Resonance (Q) of the low-pass, 0.1..10; 1/√2 by default (no peak).</summary>
    public float LowPassResonance
    {
        get => Volatile.Read(ref _lowPassQ);
        set => Volatile.Write(ref _lowPassQ, float.IsNaN(value) ? BiquadFilter.ButterworthQ : Math.Clamp(value, 0.1f, 10f));
    }

    /// <summary>High-pass cut-off in Hz; <see cref="HighPassOpen"/> or less bypasses the filter.</summary>
    public float HighPassCutoff
    {
        get => Volatile.Read(ref _highPass);
        set => Volatile.Write(ref _highPass, float.IsNaN(value) ? HighPassOpen : Math.Clamp(value, HighPassOpen, LowPassOpen));
    }

    /// <summary>Resonance (Q) of the high-pass, 0.1..10; 1/√2 by default (no peak).</summary>
    public float HighPassResonance
    {
        get => Volatile.Read(ref _highPassQ);
        set => Volatile.Write(ref _highPassQ, float.IsNaN(value) ? BiquadFilter.ButterworthQ : Math.Clamp(value, 0.1f, 10f));
    }

    /// <summary>
    /// Sets the level of this group's post-fader send into <paramref name="target"/>, in dB (<see cref="Decibels.Silence"/>
    /// or lower = off). The target must be a group made before this one and not one of its ancestors, so it is summed after
    /// this group within the same block. Main thread.
    /// </summary>
    /// <exception cref="ArgumentException">The target belongs to another mixer, is this group, an ancestor, or made after it.</exception>
    public void SetSendLevelDb(AudioMixerGroup target, float levelDb)
    {
        FindOrAddSend(target).Gain = levelDb <= Decibels.Silence ? 0f : Decibels.ToLinear(Math.Min(levelDb, 20f));
    }

    /// <summary>The level of the send into <paramref name="target"/> in dB; <see cref="Decibels.Silence"/> when there is none.</summary>
    public float GetSendLevelDb(AudioMixerGroup target)
    {
        foreach (var send in Volatile.Read(ref _sends))
            if (send.Target == target) return send.Gain <= 0f ? Decibels.Silence : Decibels.FromLinear(send.Gain);
        return Decibels.Silence;
    }

    internal Send[] Sends => Volatile.Read(ref _sends);

    private Send FindOrAddSend(AudioMixerGroup target)
    {
        foreach (var send in Volatile.Read(ref _sends))
            if (send.Target == target) return send;
        if (target.Mixer != Mixer || target == this || target.Index > Index)
            throw new ArgumentException($"[AudioMixerGroup] {this} cannot send into '{target}': it must be an earlier group of the same mixer", nameof(target));
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == target) throw new ArgumentException($"[AudioMixerGroup] {this} cannot send into its own ancestor '{target}'", nameof(target));
        var added = new Send(target);
        // Copy-on-write: the audio thread keeps the array it read at the start of its block.
        Volatile.Write(ref _sends, [.. Volatile.Read(ref _sends), added]);
        return added;
    }

    /// <summary>Processing run over the group's sum each block (delay, reverb, metering); see <see cref="IAudioFilter"/>.</summary>
    public IAudioFilter? Effect
    {
        get => Volatile.Read(ref _effect);
        set => Volatile.Write(ref _effect, value);
    }

    internal void RemoveFaultedEffect(IAudioFilter effect) => Interlocked.CompareExchange(ref _effect, null, effect);

    internal float TargetGain => _mute ? 0f : Volume;

    /// <inheritdoc/>
    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
