using System.Globalization;
using Client.Media.Caches;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Media.Loading;

/// <summary>
/// The entry for pictures by url: the memory cache, then the disk cache (folder by cache type) or the web; a new
/// texture goes into the memory cache. Handles count the url as in use (2 per handle: one per tier). Operations start
/// and resume on the main loop and never throw: failures are logged and give null.
/// </summary>
public static partial class ZibbetImageLoader
{
    public static async Task<Texture?> Load(string? url, CacheType cacheType)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("[ZibbetImageLoader] URL is null or empty");
            return null;
        }
        try
        {
            if (SessionImageLoader.IsInCache(url) && await TryLoadFromMemoryCache(url) is { } cached) return cached;
            var texture = await PersistentImageLoader.Load(url, cacheType);
            // A load of the same url that finished first has stored its texture: keep one, destroy ours.
            return texture == null ? null : SessionImageLoader.StoreOrGet(url, texture);
        }
        catch (Exception e)
        {
            Log.Error("[ZibbetImageLoader] Failed to load image: " + url + " - " + e.Message);
            return null;
        }
    }

    public static async Task<ImageHandle?> LoadWithHandle(string? url, CacheType cacheType)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("[ZibbetImageLoader] URL is null or empty");
            return null;
        }
        // Counted first, so the store below cannot evict the texture it is storing.
        Count(url);
        try
        {
            var texture = await Load(url, cacheType);
            if (texture != null) return new ImageHandle(url, texture);
            UnCount(url);
            return null;
        }
        catch (Exception e)
        {
            UnCount(url);
            Log.Error("[ZibbetImageLoader] Failed to load image with handle: " + url + " - " + e.Message);
            return null;
        }
    }

    public static void Count(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        SessionImageLoader.Count(url);
        PersistentImageLoader.Count(url);
    }

    public static void UnCount(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        SessionImageLoader.UnCount(url);
        PersistentImageLoader.UnCount(url);
    }

    public static Task<Texture?> TryLoadFromMemoryCache(string url) => MemoryCacheLookup.TryLoad(url, "[ZibbetImageLoader]");

    public static void ClearMemoryCache() => SessionImageLoader.ClearCache();

    public static void SetMaxMemoryCacheSizeMB(int maxMB) => SessionImageLoader.SetMaxCacheSizeMB(maxMB);

    public static void ClearDiskCache()
    {
        PersistentImageLoader.ClearPermanentCache();
        PersistentImageLoader.ClearTemporaryCache();
    }

    public static void LogCacheStats()
    {
        Log.Info("=== ZibbetImageLoader Cache Statistics ===");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Persistent Cache Size: {0} MB", PersistentImageLoader.GetCurrentCacheSize() / 1048576));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Persistent Cache Files: {0}", PersistentImageLoader.GetCachedFilesCount()));
    }
}
