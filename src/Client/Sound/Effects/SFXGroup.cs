using Client.Sound.Synthesis;
using Runtime.Audio;

namespace Client.Sound.Effects;

/// <summary>One effect group: candidate clips (one drawn at random per play), a volume and an optional random
/// pitch between 2 − <see cref="pitchRange"/> and <see cref="pitchRange"/>.</summary>
public sealed class SFXGroup
{
    public string groupName = "";
    public List<AudioClip?> clips = [];
    public float volume = 1f;
    public float pitchRange = 1f;
    public bool randomizePitch;

    /// <summary>The group of that field name with the sound bank's variants.</summary>
    internal static SFXGroup FromBank(string name, float volume = 1f, float pitchRange = 1f)
    {
        var group = new SFXGroup { groupName = name, volume = volume, pitchRange = pitchRange, randomizePitch = pitchRange != 1f };
        for (int v = 1; v <= SoundCatalog.GroupVariants; v++) group.clips.Add(SoundBank.Load($"{SoundCatalog.EffectFolder}{name}_{v}"));
        return group;
    }

    internal bool HasClips => clips.Count > 0;
}
