using Runtime.Audio;

namespace Client.Sound.Ambience;

/// <summary>One category of random one-shots of the ambience bed: candidates, a volume and the pause after each.</summary>
public sealed class SoundCategory
{
    public List<AudioClip> clips = [];
    public float volume = 1f;
    public float delayIntensity = 5f;
    public float nextPlayTime;
}
