using Runtime.Core;

namespace Runtime.Audio;

/// <summary>
/// An <see cref="AudioSource"/> owned by a scene object: made on first use, on the mixer of <see cref="Output"/>
/// (default: the SFX group of <see cref="AudioSettings.Mixer"/>); stopped when the component is disabled or its
/// object deactivated; disposed when it is destroyed. Main thread.
/// </summary>
public sealed class AudioSourceComponent : Component
{
    private AudioSource? _source;
    private AudioMixerGroup? _output;

    /// <summary>The group the source plays into; changing it re-routes a source already made.</summary>
    public AudioMixerGroup? Output
    {
        get => _source?.OutputGroup ?? _output;
        set
        {
            _output = value;
            if (_source is not null && value is not null) _source.OutputGroup = value;
        }
    }

    /// <summary>The source.</summary>
    /// <exception cref="InvalidOperationException">No output group is set and no mixer is running
    /// (<see cref="AudioDevice.Open"/> sets one).</exception>
    public AudioSource Source => _source ??= Create();

    private AudioSource Create()
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        var group = _output ?? AudioSettings.Mixer?.Sfx
            ?? throw new InvalidOperationException($"[AudioSourceComponent] {this}: no output group and no audio device open");
        return new AudioSource(group);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _source?.Stop();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _source?.Dispose();
        _source = null;
    }
}
