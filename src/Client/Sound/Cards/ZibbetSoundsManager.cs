using Runtime.Core;
using Runtime.Logging;

namespace Client.Sound.Cards;

/// <summary>Holds the zibbet cards' sound table for the whole run (made before the first scene loads).</summary>
public sealed class ZibbetSoundsManager : Singleton<ZibbetSoundsManager>
{
    public ZibbetSoundStorage? _zibbetSoundStorage;

    protected override SingletonScope Scope => SingletonScope.Persistent;

    public ZibbetSoundStorage? ZibbetSoundStorage => _zibbetSoundStorage;

    /// <summary>Makes the manager with its table unless one exists; a missing table is logged and leaves none.</summary>
    public static void Initialize(Func<ZibbetSoundStorage?> load)
    {
        if (Instance is not null) return;
        var storage = load();
        if (storage is null)
        {
            Log.Error("[ZibbetSoundsManager] The sound table 'ZibbetSoundStorage' could not be loaded from the packaged resources");
            return;
        }
        new SceneObject("ZibbetSoundsManager").AddComponent<ZibbetSoundsManager>(m => m._zibbetSoundStorage = storage);
    }
}
