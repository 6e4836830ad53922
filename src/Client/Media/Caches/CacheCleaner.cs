using Runtime.Core;

namespace Client.Media.Caches;

/// <summary>Deletes the temporary image folder when the application quits.</summary>
public sealed class CacheCleaner : Component
{
    protected override void OnApplicationQuit() => PersistentImageLoader.ClearTemporaryCache();
}
