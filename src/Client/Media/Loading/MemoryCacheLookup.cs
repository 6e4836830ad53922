using Client.Media.Caches;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Media.Loading;

/// <summary>A memory-cache read that never throws: a failure is a warning under the caller's class prefix.</summary>
internal static class MemoryCacheLookup
{
    public static async Task<Texture?> TryLoad(string url, string classPrefix)
    {
        try
        {
            return await SessionImageLoader.Load(url);
        }
        catch (Exception e)
        {
            Log.Warning(classPrefix + " Failed to load from memory cache: " + url + " - " + e.Message);
            return null;
        }
    }
}
