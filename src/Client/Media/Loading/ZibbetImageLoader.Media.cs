/*
 * Loads media by url through UnifiedMediaLoader and turns an empty url or an exception into a
 * logged null, so callers test the result instead of catching.
 */
using Client.Media.Caches;
using Runtime.Logging;

namespace Client.Media.Loading;

public static partial class ZibbetImageLoader
{
    /// <summary>Media of any supported format through the unified loader, which registers the handle's use itself.</summary>
    public static async Task<AnimatedMediaHandle?> LoadMediaWithHandle(string? url, CacheType cacheType, bool resizeAnimated, int targetHeight)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("[ZibbetImageLoader] URL is null or empty");
            return null;
        }
        try
        {
            // Awaited inside the try: returning the bare task would let a failure during the load
            // bypass the catch.
            return await UnifiedMediaLoader.LoadWithHandle(url, cacheType, resizeAnimated, targetHeight);
        }
        catch (Exception e)
        {
            Log.Error("[ZibbetImageLoader] Failed to load media with handle: " + url + " - " + e.Message);
            return null;
        }
    }
}
