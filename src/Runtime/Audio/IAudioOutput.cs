namespace Runtime.Audio;

/// <summary>A running output that pulls blocks from a mixer until disposed.</summary>
internal interface IAudioOutput : IDisposable
{
    AudioBackendKind Kind { get; }
}
