using Runtime.Audio;
using Runtime.Core;

namespace Client.Sound.Cards;

/// <summary>
/// An older look-up of a zibbet's sound by its number, kept for the whole run beside the zibbet sound table (whose
/// slot clips it shares). The game's cards ask the table, not this library.
/// </summary>
public sealed class ZibbetSoundLibrary : Singleton<ZibbetSoundLibrary>
{
    /// <summary>One entry: the zibbet's number (not read: the entry's place in the list is its number) and its clip.</summary>
    public sealed class ZibbetSoundEntry
    {
        public int ZibbetID;
        public AudioClip? sound;
    }

    public List<ZibbetSoundEntry> zibbetSounds = [];
    private readonly Dictionary<uint, AudioClip> _sounds = [];

    protected override SingletonScope Scope => SingletonScope.Persistent;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _sounds.Clear();
        for (int i = 0; i < zibbetSounds.Count; i++)
            if (zibbetSounds[i].sound is { } clip) _sounds[(uint)i] = clip;
    }

    /// <summary>The clip of zibbet <paramref name="zibbetId"/>: a listed clip, else the list entry at that place
    /// (possibly none), else none.</summary>
    public AudioClip? GetZibbetSound(uint zibbetId)
    {
        if (_sounds.TryGetValue(zibbetId, out var clip)) return clip;
        return zibbetId < (uint)zibbetSounds.Count ? zibbetSounds[(int)zibbetId].sound : null;
    }

    /// <summary>Makes the library from the zibbet sound table's 200 slots unless one exists; without a table, none.</summary>
    public static void Initialize(ZibbetSoundStorage? storage)
    {
        if (Instance is not null || storage is null) return;
        var entries = Enumerable.Range(0, 200).Select(n => new ZibbetSoundEntry
        {
            ZibbetID = n,
            sound = storage.groups.ElementAtOrDefault(n / 20)?.clips[n % 20],
        }).ToList();
        new SceneObject("ZibbetSoundLibrary").AddComponent<ZibbetSoundLibrary>(l => l.zibbetSounds = entries);
    }
}
