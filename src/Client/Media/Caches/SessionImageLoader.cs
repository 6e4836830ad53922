using System.Globalization;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Networking;
using Runtime.Rendering;

namespace Client.Media.Caches;

/// <summary>
/// The memory image cache: decoded pictures by url for the whole run, under a byte budget estimated at 4 bytes per
/// pixel. It owns its textures. A store over the budget evicts at most one texture, the first in slot order whose url
/// is not in use (<see cref="ImageUseCounter"/>). All state is static; the component only carries the diagnostic
/// commands. Main loop only.
/// </summary>
public sealed class SessionImageLoader : Component
{
    // Tests put this state back through the one registry of static resets.
    static SessionImageLoader() => StaticResets.Register(nameof(SessionImageLoader), ResetStatics);

    private const string ClassName = "SessionImageLoader";

    public static bool LoggingEnabled { get; set; }

    private static readonly SlotMap<Texture> _cache = new();
    private static readonly Dictionary<string, Task<Texture?>> _loadingTasks = new(StringComparer.Ordinal);
    private static long _maxCacheSizeBytes = 104857600;
    private static long _currentCacheSizeBytes;

    private static bool Verbose => LoggingEnabled || Log.IsVerbose(ClassName);

    public static long MaxCacheSizeBytes => _maxCacheSizeBytes;
    public static long CurrentCacheSizeBytes => _currentCacheSizeBytes;
    public static int CachedCount => _cache.Count;

    /// <summary>The cached texture, the result of a running load of the url, or a new web load (null when it failed).
    /// A shared load's exception reaches every waiter.</summary>
    public static async Task<Texture?> Load(string url)
    {
        if (_cache.TryGetValue(url, out var cached)) return cached;
        if (!_loadingTasks.TryGetValue(url, out var running))
        {
            running = LoadAndForget(url);
            if (!running.IsCompleted) _loadingTasks[url] = running;
        }
        return await running;
    }

    private static async Task<Texture?> LoadAndForget(string url)
    {
        try
        {
            return await LoadInternal(url);
        }
        finally
        {
            _loadingTasks.Remove(url);
        }
    }

    /// <summary>Downloads and decodes the url and stores the texture. A texture stored for the url meanwhile wins: the
    /// new one is destroyed and the stored one returned, so nothing leaks and nothing is counted twice.</summary>
    public static async Task<Texture?> LoadInternal(string url)
    {
        var response = await WebRequests.GetAsync(url);
        if (!response.Succeeded)
        {
            Log.Warning("Image " + url + " download failed: " + response.Error + "\n" + "Download handler error: " + response.HandlerError);
            return null;
        }
        Texture texture;
        try
        {
            texture = await response.GetTextureAsync(url);
        }
        catch (InvalidDataException e)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Error Texture.GetContent() - {0}", e) + "\n" + "Probably GIF?");
            return null;
        }
        if (_cache.TryGetValue(url, out var stored))
        {
            texture.Dispose();
            return stored;
        }
        _currentCacheSizeBytes += GetTextureMemorySize(texture);
        _cache.Set(url, texture);
        if (Verbose) Log.Info(string.Format(CultureInfo.InvariantCulture, "Cache size: {0} MB", _currentCacheSizeBytes / 1048576));
        if (_currentCacheSizeBytes > _maxCacheSizeBytes) UnloadUnused();
        return texture;
    }

    /// <summary>Completes at once with null: animated GIF goes through the unified media loader.</summary>
    public static Task<Texture?> LoadGif(string url) => Task.FromResult<Texture?>(null);

    public static bool IsInCache(string? url) => !string.IsNullOrEmpty(url) && _cache.ContainsKey(url);

    public static void StoreInCache(string? url, Texture? texture)
    {
        if (string.IsNullOrEmpty(url) || texture == null || _cache.ContainsKey(url)) return;
        var size = GetTextureMemorySize(texture);
        _currentCacheSizeBytes += size;
        _cache.Set(url, texture);
        if (Verbose)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SessionImageLoader] Stored in cache: {0} ({1} KB)", url, size / 1024));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Cache size: {0} MB", _currentCacheSizeBytes / 1048576));
        }
        if (_currentCacheSizeBytes > _maxCacheSizeBytes) UnloadUnused();
    }

    /// <summary>Stores <paramref name="texture"/> unless the url is cached already; then the given texture is destroyed
    /// (when it is another object) and the cached one returned. The caller keeps using the result.</summary>
    public static Texture StoreOrGet(string url, Texture texture)
    {
        if (_cache.TryGetValue(url, out var stored))
        {
            if (!ReferenceEquals(stored, texture)) texture.Dispose();
            return stored;
        }
        StoreInCache(url, texture);
        // A store over budget may have evicted this very texture when its url is not in use: it is still the caller's.
        return texture;
    }

    /// <summary>True when the cache holds this very texture under the url.</summary>
    public static bool Holds(string url, Texture texture) => _cache.TryGetValue(url, out var stored) && ReferenceEquals(stored, texture);

    public static void Unload(string url)
    {
        if (!_cache.TryGetValue(url, out var texture)) return;
        _currentCacheSizeBytes -= GetTextureMemorySize(texture);
        texture.Dispose();
        _cache.Remove(url);
    }

    /// <summary>Evicts at most one texture: the first in slot order whose url is not in use.</summary>
    public static void UnloadUnused() => TryUnloadOne();

    private static bool TryUnloadOne()
    {
        if (Verbose) Log.Info("Unloading unused texture");
        if (_cache.Count == 0) return false;
        string? chosen = null;
        foreach (var (url, _) in _cache.Entries())
        {
            if (ImageUseCounter.IsUrlInUse(url)) continue;
            chosen = url;
            break;
        }
        if (Verbose) Log.Info("Free texture found - " + (chosen ?? "") + " - going to unload");
        if (chosen == null)
        {
            Log.Warning("Cannot unload - all textures are locked");
            return false;
        }
        _cache.TryGetValue(chosen, out var texture);
        _currentCacheSizeBytes -= GetTextureMemorySize(texture);
        texture.Dispose();
        _cache.Remove(chosen);
        if (Verbose) Log.Info(string.Format(CultureInfo.InvariantCulture, "Size after unload - {0}", _currentCacheSizeBytes));
        return true;
    }

    /// <summary>Destroys every cached texture whose url is not in use. Textures in use stay, with their sizes in the
    /// total: their handles still show them.</summary>
    public static void ClearCache()
    {
        foreach (var (url, texture) in _cache.Entries())
        {
            if (ImageUseCounter.IsUrlInUse(url)) continue;
            _currentCacheSizeBytes -= GetTextureMemorySize(texture);
            texture.Dispose();
            _cache.Remove(url);
        }
        if (_cache.Count == 0) _currentCacheSizeBytes = 0;
    }

    public static void SetMaxCacheSizeMB(int maxMB)
    {
        _maxCacheSizeBytes = (long)unchecked(maxMB * 1024) * 1024;
        while (_currentCacheSizeBytes > _maxCacheSizeBytes)
            if (!TryUnloadOne()) break;
    }

    /// <summary>width × height × 4 in 64 bits (format and mipmaps are not considered); 0 for null.</summary>
    public static long GetTextureMemorySize(Texture? texture) => texture == null ? 0 : (long)texture.Width * texture.Height * 4;

    public static void Count(string url) => ImageUseCounter.Count(url);

    public static void UnCount(string url) => ImageUseCounter.UnCount(url);

    /// <summary>"Log Cache State".</summary>
    public static void LogCacheState()
    {
        Log.Info("=== Cache State ===");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total cache size: {0} MB", _currentCacheSizeBytes / 1048576));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Max cache size: {0} MB", _maxCacheSizeBytes / 1048576));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Cached textures count: {0}", _cache.Count));
        foreach (var (url, texture) in _cache.Entries())
            Log.Info(string.Format(CultureInfo.InvariantCulture, "URL: {0}, Size: {1} KB", url, GetTextureMemorySize(texture) / 1024));
    }

    /// <summary>"Log Usage Count".</summary>
    public static void LogUsageCount()
    {
        var counts = ImageUseCounter.GetAllUsageCounts();
        Log.Info("=== Usage Count State ===");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total tracked URLs: {0}", counts.Count));
        foreach (var (url, n) in counts) Log.Info(string.Format(CultureInfo.InvariantCulture, "URL: {0}, Usage count: {1}", url, n));
    }

    /// <summary>"Log Loading Tasks".</summary>
    public static void LogLoadingTasks()
    {
        Log.Info("=== Loading Tasks State ===");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Active loading tasks: {0}", _loadingTasks.Count));
        foreach (var url in _loadingTasks.Keys) Log.Info("Loading: " + url);
    }

    /// <summary>"Log Full State".</summary>
    public static void LogFullState()
    {
        LogCacheState();
        LogUsageCount();
        LogLoadingTasks();
    }

    /// <summary>Urls of the cache in slot order (diagnostics and tests).</summary>
    internal static List<string> CachedUrls() => _cache.Entries().Select(e => e.Key).ToList();

    /// <summary>Destroys every texture and restores the defaults (tests only).</summary>
    private static void ResetStatics()
    {
        foreach (var (_, texture) in _cache.Entries()) texture.Dispose();
        _cache.Clear();
        _loadingTasks.Clear();
        _maxCacheSizeBytes = 104857600;
        _currentCacheSizeBytes = 0;
        LoggingEnabled = false;
    }
}
