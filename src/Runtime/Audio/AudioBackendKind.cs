namespace Runtime.Audio;

/// <summary>Where an <see cref="AudioDevice"/> sends the mix.</summary>
public enum AudioBackendKind
{
    /// <summary>A raylib audio stream on a real output device.</summary>
    Raylib,
    /// <summary>No device: a background thread renders and discards blocks in real time so the clock runs.</summary>
    NullSink,
}
