namespace Runtime.Audio;

/// <summary>
/// A stored set of exposed-parameter values of one mixer ("MusicVolume" = -6 dB, ...). <see cref="TransitionTo"/>
/// moves the mixer's parameters to these values, at once or linearly over a time that <see cref="AudioMixer.AdvanceSnapshot"/>
/// steps from the main thread. Main thread.
/// </summary>
public sealed class AudioMixerSnapshot(AudioMixer mixer, string name)
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public AudioMixer Mixer { get; } = mixer;

    public string Name { get; } = name;

    /// <summary>The parameter values this snapshot holds.</summary>
    public IReadOnlyDictionary<string, float> Values => _values;

    /// <summary>Sets the value the snapshot gives a parameter; returns the snapshot for chaining.</summary>
    public AudioMixerSnapshot Set(string parameter, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _values[parameter] = value;
        return this;
    }

    /// <summary>Moves the mixer to this snapshot over <paramref name="seconds"/> (0 or less: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.BeginSnapshotTransition(this, seconds);

    public override string ToString() => $"Snapshot '{Name}'";
}
