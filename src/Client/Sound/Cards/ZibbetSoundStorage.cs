using Client.Sound.Synthesis;
using Runtime.Audio;

namespace Client.Sound.Cards;

/// <summary>The zibbet cards' sound table: a hover sound per zibbet number 0..199 in ten groups of twenty, a default
/// hover, and the whoosh, click, select and deselect sounds.</summary>
public sealed class ZibbetSoundStorage
{
    public sealed class ZibbetSound
    {
        public AudioClip? clip;
        public float volume = 0.8f;
        public float pitchRandomization = 0.2f;
        public float volumeRandomization;
    }

    /// <summary>Twenty numbered slots.</summary>
    public sealed class ZibbetGroup
    {
        public readonly AudioClip?[] clips = new AudioClip?[20];
        public readonly float[] volumes = Enumerable.Repeat(0.8f, 20).ToArray();
    }

    public ZibbetGroup?[] groups = [.. Enumerable.Range(0, 10).Select(_ => new ZibbetGroup())];
    public ZibbetSound _defaultHoverSound = new(), _whooshSound = new(), _clickSound = new(), _selectSound = new(), _deselectSound = new();

    public ZibbetSound DefaultHoverSound => _defaultHoverSound;
    public ZibbetSound WhooshSound => _whooshSound;
    public ZibbetSound ClickSound => _clickSound;
    public ZibbetSound SelectSound => _selectSound;
    public ZibbetSound DeselectSound => _deselectSound;

    /// <summary>The hover sound of the zibbet whose unique id is <paramref name="zibbetId"/> (a decimal number).</summary>
    public ZibbetSound GetZibbetSound(string? zibbetId)
    {
        if (!int.TryParse(zibbetId, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int number)
            || number < 0 || number > 199)
            return _defaultHoverSound;
        var group = groups.ElementAtOrDefault(number / 20);
        if (group is null) return _defaultHoverSound;
        int slot = number % 20;
        return group.clips[slot] is { } clip ? new ZibbetSound { clip = clip, volume = group.volumes[slot], pitchRandomization = 0.2f } : _defaultHoverSound;
    }

    /// <summary>The table made by our synthesiser: each slot a short bell on the pentatonic scale.</summary>
    public static ZibbetSoundStorage Synthesized()
    {
        var s = new ZibbetSoundStorage();
        var slots = Enumerable.Range(0, 20).Select(i => SoundBank.Load(SlotPath(i))).ToArray();
        foreach (var g in s.groups)
            for (int i = 0; i < 20; i++) g!.clips[i] = slots[i];
        s._defaultHoverSound.clip = SoundBank.Load(SoundCatalog.ZibbetFolder + "hover");
        s._whooshSound = new ZibbetSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "whoosh"), volume = 0.5f, pitchRandomization = 0.08f };
        s._clickSound = new ZibbetSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "click"), volume = 0.6f, pitchRandomization = 0.05f };
        s._selectSound = new ZibbetSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "select"), pitchRandomization = 0f };
        s._deselectSound = new ZibbetSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "deselect"), pitchRandomization = 0f };
        return s;
    }

    /// <summary>Every clip path <see cref="Synthesized"/> loads.</summary>
    public static IEnumerable<string> SynthesizedPaths =>
        Enumerable.Range(0, 20).Select(SlotPath).Append(SoundCatalog.ZibbetFolder + "hover").Concat(CardSoundStorage.SharedPaths);

    private static string SlotPath(int slot) => $"{SoundCatalog.ZibbetFolder}slot_{slot}";
}
