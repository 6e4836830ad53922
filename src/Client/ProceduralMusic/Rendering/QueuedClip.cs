using Runtime.Audio;

namespace Client.ProceduralMusic.Rendering;

/// <summary>A clip the audio thread asks the main thread to cache.</summary>
public readonly record struct QueuedClip(AudioClip audioClip, bool looping);
