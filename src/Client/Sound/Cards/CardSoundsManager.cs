using Runtime.Core;
using Runtime.Logging;

namespace Client.Sound.Cards;

/// <summary>Holds the playing cards' sound table for the whole run (made before the first scene loads).</summary>
public sealed class CardSoundsManager : Singleton<CardSoundsManager>
{
    public CardSoundStorage? _cardSoundStorage;

    protected override SingletonScope Scope => SingletonScope.Persistent;

    public CardSoundStorage? CardSoundStorage => _cardSoundStorage;

    /// <summary>Makes the manager with its table unless one exists; a missing table is logged and leaves none.</summary>
    public static void Initialize(Func<CardSoundStorage?> load)
    {
        if (Instance is not null) return;
        var storage = load();
        if (storage is null)
        {
            Log.Error("[CardSoundsManager] The sound table 'CardSoundStorage' could not be loaded from the packaged resources");
            return;
        }
        new SceneObject("CardSoundsManager").AddComponent<CardSoundsManager>(m => m._cardSoundStorage = storage);
    }
}
