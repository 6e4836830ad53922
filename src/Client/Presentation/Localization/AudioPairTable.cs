/*
 * Keeps localised clips as an editable pair list and looks them up through two maps, one by key
 * name and one by key id, each leading to a clip per locale. AddPair and RemovePair change only
 * the list, while HasClip and GetAudioClip read the maps, which EnsureMaps builds once. Pairs
 * therefore have to be in place before the first lookup or play. PlayAndUnload finds the clip,
 * plays it and hands it to AutoAudioUnloader for release.
 */
using Client.Session.Shared;
using Runtime.Audio;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Presentation.Localization;

/// <summary>
/// Maps string-table entries and locales to audio clips and plays the clip of the selected locale once. The
/// lookup maps are built from <see cref="pairMap"/> on first use and kept; later pairs of the same key and locale win.
/// </summary>
internal sealed class AudioPairTable
{
    public string tableCollectionName = "";
    public List<AudioStringPair>? pairMap = [];

    private readonly Dictionary<string, Dictionary<string, AudioClip?>> _categorizedKeyMap = [];
    private readonly Dictionary<long, Dictionary<string, AudioClip?>> _categorizedIDMap = [];
    private bool _initialized;

    /// <summary>Gives the selected locale; the game's service when null.</summary>
    public LocalizationService? Localization { get; set; }

    private string SelectedLocale => (Localization ?? GameLocalization.Service).SelectedLocale.Identifier;

    public void AddPair(AudioStringPair pair)
    {
        pairMap ??= [];
        // Replaces by key name and locale alone, so a pair with the same name but another keyId is
        // dropped as well.
        pairMap.RemoveAll(p => p.key == pair.key && p.localeId == pair.localeId);
        pairMap.Add(pair);
    }

    public void RemovePair(TableEntryReference entry, string localeId)
    {
        if (entry.IsEmpty || pairMap is null) return;
        pairMap.RemoveAll(p => p.localeId == localeId && Matches(p, entry));
    }

    public void RemovePair(TableEntryReference entry)
    {
        if (entry.IsEmpty || pairMap is null) return;
        pairMap.RemoveAll(p => Matches(p, entry));
    }

    /// <summary>
    /// Tells whether a pair is registered, not whether it is playable: a pair whose clip is null
    /// gives true here, while GetAudioClip returns null.
    /// </summary>
    public bool HasClip(TableEntryReference entry, string localeId)
    {
        EnsureMaps();
        return entry.Kind switch
        {
            TableEntryReferenceKind.Name => _categorizedKeyMap.TryGetValue(entry.Name!, out var byLocale) && byLocale.ContainsKey(localeId),
            TableEntryReferenceKind.Id => _categorizedIDMap.TryGetValue(entry.Id, out var byLocale) && byLocale.ContainsKey(localeId),
            _ => false,
        };
    }

    public AudioClip? GetAudioClip(TableEntryReference entry) => GetAudioClip(entry, SelectedLocale);

    public AudioClip? GetAudioClip(TableEntryReference entry, string localeId)
    {
        EnsureMaps();
        // Null covers an empty entry, an unknown key, a missing locale and a pair stored without a
        // clip; no other locale is tried.
        return entry.Kind switch
        {
            TableEntryReferenceKind.Empty => null,
            TableEntryReferenceKind.Name => _categorizedKeyMap.TryGetValue(entry.Name!, out var byLocale) ? byLocale.GetValueOrDefault(localeId) : null,
            TableEntryReferenceKind.Id => _categorizedIDMap.TryGetValue(entry.Id, out var byLocale) ? byLocale.GetValueOrDefault(localeId) : null,
            _ => throw new ArgumentOutOfRangeException(nameof(entry), entry.Kind, "[AudioPairTable] Unknown entry reference kind"),
        };
    }

    public void PlayAndUnload(TableEntryReference entry, AudioSource source) => PlayAndUnload(entry, SelectedLocale, source);

    public void PlayAndUnload(TableEntryReference entry, string localeId, AudioSource source)
    {
        var clip = GetAudioClip(entry, localeId);
        if (clip is null)
        {
            Log.Warning($"Cannot find a pair with given key: {entry}");
            return;
        }
        if (clip.LoadAudioData()) source.PlayOneShot(clip);
        // Schedules the release for clip.Length later in unscaled time, so the data is not pulled
        // from under the sound just started. Without a keeper nothing is released.
        AutoAudioUnloader.Unload(clip);
    }

    private static bool Matches(AudioStringPair pair, TableEntryReference entry) => entry.Kind switch
    {
        TableEntryReferenceKind.Name => pair.key == entry.Name,
        TableEntryReferenceKind.Id => pair.keyId == entry.Id,
        _ => false,
    };

    private void EnsureMaps()
    {
        if (_initialized) return;
        pairMap ??= [];
        foreach (var pair in pairMap)
        {
            // Both maps get the same clip: a pair ("hi", 7, "en") is found under "hi" then "en",
            // and under 7 then "en".
            if (!_categorizedKeyMap.TryGetValue(pair.key, out var byName)) _categorizedKeyMap[pair.key] = byName = [];
            byName[pair.localeId] = pair.audioClip;
            if (!_categorizedIDMap.TryGetValue(pair.keyId, out var byId)) _categorizedIDMap[pair.keyId] = byId = [];
            byId[pair.localeId] = pair.audioClip;
        }
        _initialized = true;
    }
}
