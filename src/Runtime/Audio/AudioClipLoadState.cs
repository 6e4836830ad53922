namespace Runtime.Audio;

/// <summary>Whether a clip's sample data is in memory.</summary>
public enum AudioClipLoadState
{
    /// <summary>The samples were released (or never loaded); <see cref="AudioClip.LoadAudioData"/> may bring them back.</summary>
    Unloaded,
    /// <summary>The samples are decoded and ready to play.</summary>
    Loaded,
    /// <summary>The last attempt to decode the clip failed.</summary>
    Failed,
}
