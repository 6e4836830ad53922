namespace Runtime.Audio;

/// <summary>What a source is doing, as last seen by the audio thread.</summary>
internal enum AudioSourceState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}
