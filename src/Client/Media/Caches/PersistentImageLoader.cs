using System.Collections.Concurrent;
using System.Globalization;
using Runtime.Logging;
using Runtime.Networking;
using Runtime.Rendering;
using Runtime.Resources;
using Runtime.Tasks;

namespace Client.Media.Caches;

/// <summary>
/// The disk image cache: each url's downloaded bytes in one file named by the url's hash, in the "Permanent" folder
/// (kept) or in our temporary folder (trimmed to 2 GiB by last access after each save, deleted at quit). Downloads
/// are shared per url; file work runs on the thread pool and every operation resumes on the main loop, where the
/// textures are made.
/// </summary>
public static class PersistentImageLoader
{
    private const string ClassName = "PersistentImageLoader";

    /// <summary>Name of our folder inside the app's temporary cache folder: the only one the cache ever deletes.</summary>
    public const string TemporaryFolderName = "images";

    public static bool LoggingEnabled { get; set; }

    private const long _maxTempCacheSizeBytes = 2147483648;
    private static string? _permanentCachePath;
    private static string? _temporaryCachePath;
    private static readonly ConcurrentDictionary<string, TaskCompletionSource<Texture?>> _ongoingDownloads = new(StringComparer.Ordinal);

    private static bool Verbose => LoggingEnabled || Log.IsVerbose(ClassName);

    /// <summary>The trim's bound; tests lower it.</summary>
    internal static long MaxTempCacheSizeBytes { get; set; } = _maxTempCacheSizeBytes;

    public static string PermanentCachePath => _permanentCachePath ??= Path.Combine(AppPaths.DataFolder, "Permanent");

    public static string TemporaryCachePath => _temporaryCachePath ??= Path.Combine(AppPaths.CacheFolder, TemporaryFolderName);

    /// <summary>Creates both folders (before the first scene).</summary>
    public static void Initialize()
    {
        Directory.CreateDirectory(PermanentCachePath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

    public static string FolderOf(CacheType cacheType) => cacheType == CacheType.Permanent ? PermanentCachePath : TemporaryCachePath;

    /// <summary>The picture of the url from its cache file, else from the web (written to disk first). Null when it
    /// cannot be had; an exception of a shared download reaches every waiter.</summary>
    public static async Task<Texture?> Load(string url, CacheType cacheType)
    {
        var filePath = GetLocalPath(url, FolderOf(cacheType));
        var exists = await Task.Run(() => File.Exists(filePath));
        if (exists)
        {
            try
            {
                return await ReadCacheFile(url, filePath);
            }
            catch (InvalidDataException e)
            {
                // A broken file would refuse this url for good: drop it and fetch once more.
                Log.Error("[PersistentImageLoader] Cache file does not decode, downloading again: " + url + " - " + e.Message);
                await Task.Run(() => DeleteQuietly(filePath));
            }
        }
        if (Verbose) Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Loading from web: {0} (cache type: {1})", url, cacheType));
        if (!_ongoingDownloads.TryGetValue(url, out var source))
        {
            var created = FrameTask.CreateCompletionSource<Texture?>();
            source = _ongoingDownloads.GetOrAdd(url, created);
            if (ReferenceEquals(source, created)) LoadAndCache(url, filePath, cacheType, created).Forget("[PersistentImageLoader] LoadAndCache");
        }
        return await source.Task;
    }

    private static async Task<Texture?> ReadCacheFile(string url, string filePath)
    {
        if (Verbose) Log.Info("[PersistentImageLoader] Loading from disk: " + url + " -> " + filePath);
        var response = await WebRequests.GetAsync("file://" + filePath);
        if (!response.Succeeded)
        {
            Log.Error("[PersistentImageLoader] Failed to load from disk: " + url + " - " + response.Error);
            return null;
        }
        var texture = await response.GetTextureAsync(url);
        if (Verbose)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Successfully loaded from disk: {0} ({1}x{2})", url, texture.Width, texture.Height));
        return texture;
    }

    /// <summary>Downloads the url, saves it, makes the texture from the saved file (or from a second download when the
    /// save failed) and completes <paramref name="source"/> exactly once.</summary>
    public static async Task LoadAndCache(string url, string filePath, CacheType cacheType, TaskCompletionSource<Texture?> source)
    {
        try
        {
            if (Verbose) Log.Info("[PersistentImageLoader] Downloading from web: " + url);
            var response = await WebRequests.GetAsync(url);
            if (!response.Succeeded)
            {
                Log.Error("[PersistentImageLoader] Web download failed: " + url + " - " + response.Error);
                source.TrySetResult(null);
                return;
            }
            if (response.Body is not { Length: > 0 } body)
            {
                Log.Error("[PersistentImageLoader] Empty image data: " + url);
                source.TrySetResult(null);
                return;
            }
            await SaveToBackgroundCache(url, filePath, body, cacheType);
            Texture? texture;
            if (await Task.Run(() => File.Exists(filePath)))
            {
                try
                {
                    texture = await ReadCacheFile(url, filePath);
                }
                catch (InvalidDataException)
                {
                    // What was downloaded is no picture: keep no file of it.
                    await Task.Run(() => DeleteQuietly(filePath));
                    throw;
                }
            }
            else
            {
                var second = await WebRequests.GetAsync(url);
                if (!second.Succeeded)
                {
                    Log.Error("[PersistentImageLoader] Web download failed: " + url + " - " + second.Error);
                    source.TrySetResult(null);
                    return;
                }
                texture = await second.GetTextureAsync(url);
                if (Verbose)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Downloaded texture: {0} ({1}x{2})", url, texture.Width, texture.Height));
            }
            if (Verbose && texture != null)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Loaded texture: {0} ({1}x{2})", url, texture.Width, texture.Height));
            source.TrySetResult(texture);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Exception during download/cache: {0} - {1}", url, e));
            source.TrySetException(e);
        }
        finally
        {
            _ongoingDownloads.TryRemove(url, out _);
            if (Verbose) Log.Info("[PersistentImageLoader] Removed from ongoing downloads: " + url);
        }
    }

    /// <summary>Writes the bytes (on the pool; a partial file is never visible), then trims the temporary folder
    /// after a temporary save. Failures are logged; the operation completes normally.</summary>
    public static async Task SaveToBackgroundCache(string url, string filePath, byte[] pngData, CacheType cacheType)
    {
        try
        {
            if (Verbose) Log.Info("[PersistentImageLoader] Saving to disk: " + url + " -> " + filePath);
            await Task.Run(() =>
            {
                var part = filePath + ".part";
                File.WriteAllBytes(part, pngData);
                File.Move(part, filePath, overwrite: true);
            });
            if (Verbose) Log.Info("[PersistentImageLoader] Successfully saved to disk: " + url);
            if (cacheType == CacheType.Temporary)
            {
                if (Verbose) Log.Info("[PersistentImageLoader] Running temporary cache cleanup for: " + url);
                await Task.Run(CleanupTemporaryCache);
            }
        }
        catch (Exception e)
        {
            Log.Error("[PersistentImageLoader] Exception during background cache save: " + url + " - " + e.Message);
        }
    }

    /// <summary>The folder joined with the url's hash in decimal + ".png".</summary>
    public static string GetLocalPath(string url, string folder) =>
        Path.Combine(folder, UrlHash(url).ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The on-disk name hash: two djb-style accumulators over the even and odd UTF-16 units, combined as
    /// h1 + h2 × 0x5D588B65, all wrapping at 32 bits.</summary>
    public static int UrlHash(string url)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (var i = 0; i < url.Length; i++)
            {
                var c = url[i];
                if (c == 0) break;
                if ((i & 1) == 0) h1 = (h1 * 33) ^ c;
                else h2 = (h2 * 33) ^ c;
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>Deletes the oldest files (by last access) directly in the temporary folder until it holds at most the
    /// bound, skipping files of urls in use. Runs on a pool thread.</summary>
    public static void CleanupTemporaryCache()
    {
        var folder = TemporaryCachePath;
        if (!Directory.Exists(folder)) return;
        var files = new DirectoryInfo(folder).GetFiles().OrderBy(f => f.LastAccessTimeUtc).ToList();
        var total = files.Sum(f => f.Length);
        var bound = MaxTempCacheSizeBytes;
        if (Verbose)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Cache cleanup started - Files: {0}, Size: {1} MB, Max: {2} MB",
                files.Count, total / 1048576, bound / 1048576));
        var deleted = 0;
        long freed = 0;
        while (total > bound)
        {
            if (files.Count == 0) break;
            var file = files[0];
            files.RemoveAt(0);
            if (IsInUse(file.FullName, folder))
            {
                if (Verbose) Log.Info("[PersistentImageLoader] Skipping in-use file during cleanup: " + file.Name);
                continue;
            }
            var length = file.Length;
            file.Delete();
            if (Verbose) Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Deleted cache file: {0} ({1} KB)", file.Name, length / 1024));
            deleted++;
            freed += length;
            total -= length;
        }
        if (deleted > 0 && Verbose)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PersistentImageLoader] Cache cleanup completed - Deleted: {0} files, Freed: {1} MB", deleted, freed / 1048576));
    }

    private static bool IsInUse(string fullPath, string folder)
    {
        foreach (var url in ImageUseCounter.GetAllUsageCounts().Keys)
            if (string.Equals(Path.GetFullPath(GetLocalPath(url, folder)), fullPath, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Deletes our temporary folder with everything in it (at quit).</summary>
    public static void ClearTemporaryCache() => DeleteFolder(TemporaryCachePath);

    public static void ClearPermanentCache() => DeleteFolder(PermanentCachePath);

    private static void DeleteFolder(string folder)
    {
        if (!FolderGuard.IsDeletable(folder, out var reason))
        {
            Log.Error($"[PersistentImageLoader] Refusing to delete {folder}: it is {reason}");
            return;
        }
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PersistentImageLoader] Could not delete {folder}: {e.Message}");
        }
    }

    /// <summary>Changes nothing: the bound is a constant.</summary>
    public static void SetMaxCacheSizeGB(double maxGB)
    {
        if (Verbose)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Cache size set to {0} GB (note: this requires recompilation to take effect)", maxGB));
    }

    /// <summary>Total length of the files directly in the temporary folder.</summary>
    public static long GetCurrentCacheSize()
    {
        var folder = TemporaryCachePath;
        return Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles().Sum(f => f.Length) : 0;
    }

    public static int GetCachedFilesCount()
    {
        var folder = TemporaryCachePath;
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
    }

    public static void Count(string url) => ImageUseCounter.Count(url);

    public static void UnCount(string url) => ImageUseCounter.UnCount(url);

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PersistentImageLoader] Could not delete {path}: {e.Message}");
        }
    }

    /// <summary>Points both folders elsewhere and restores the bound (tests only).</summary>
    internal static void ConfigureForTests(string permanent, string temporary)
    {
        _permanentCachePath = permanent;
        _temporaryCachePath = temporary;
        MaxTempCacheSizeBytes = _maxTempCacheSizeBytes;
        LoggingEnabled = false;
        _ongoingDownloads.Clear();
    }
}
