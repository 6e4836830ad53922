namespace Runtime.Resources;

/// <summary>
/// Where the game reads and writes. <see cref="ResourcesFolder"/>: "resources/" next to the binary.
/// <see cref="DataFolder"/> (persistent: preferences, logs, journal): $ZIBBET_DATA_DIR, else $XDG_DATA_HOME/zibbetgame,
/// else ~/.local/share/zibbetgame. <see cref="CacheFolder"/> (the temporary cache, cleared at quit): $ZIBBET_CACHE_DIR,
/// else $XDG_CACHE_HOME/zibbetgame/tmp, else ~/.cache/zibbetgame/tmp. A data folder set with
/// <see cref="SetDataFolder"/> (the --data-dir option) also moves the cache under it unless the cache is set too, so a
/// scratch run touches nothing else. Never a system-wide temp root. Folders are created on first use; the data folder
/// (it holds the guest's keys and the engine's database) only its owner may enter (0700).
/// </summary>
public static class AppPaths
{
    private const string AppFolderName = "zibbetgame";
    private static readonly object Gate = new();
    private static string? _dataOverride;
    private static string? _cacheOverride;
    private static string? _resourcesOverride;
    private static readonly HashSet<string> _privateChecked = new(StringComparer.Ordinal);

    /// <summary>The data folder's mode: its owner's alone.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string ResourcesFolder
    {
        get => _resourcesOverride ?? Path.Combine(AppContext.BaseDirectory, "resources");
        set => _resourcesOverride = Path.GetFullPath(value);
    }

    public static string DataFolder
    {
        get
        {
            var path = ResolveData();
            MakePrivateFolder(path);
            return path;
        }
    }

    public static string CacheFolder
    {
        get
        {
            var path = ResolveCache();
            // Downloaded pictures of the player's session: nobody else's to read either.
            MakePrivateFolder(path, "cache folder");
            return path;
        }
    }

    /// <summary>Overrides the data folder (the --data-dir option); null returns to the environment's choice.</summary>
    public static void SetDataFolder(string? path)
    {
        lock (Gate) _dataOverride = path == null ? null : Path.GetFullPath(path);
    }

    /// <summary>Overrides the cache folder; null returns to the environment's choice.</summary>
    public static void SetCacheFolder(string? path)
    {
        lock (Gate) _cacheOverride = path == null ? null : Path.GetFullPath(path);
    }

    /// <summary>Deletes everything in the cache folder (at quit). Failures are reported, not thrown.</summary>
    public static void ClearCacheFolder()
    {
        var path = ResolveCache();
        if (!Directory.Exists(path)) return;
        if (!FolderGuard.IsDeletable(path, out var reason))
        {
            Logging.Log.Warning($"[AppPaths] Not clearing the cache folder '{path}': it is {reason}");
            return;
        }
        try
        {
            foreach (var dir in Directory.GetDirectories(path)) Directory.Delete(dir, recursive: true);
            foreach (var file in Directory.GetFiles(path)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"[AppPaths] Could not clear the cache folder '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> as 0700, or takes the group's and others' access away from an existing folder
    /// (once per path and run, with a log line): an older build made it 0755.
    /// </summary>
    internal static void MakePrivateFolder(string path, string what = "data folder")
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, PrivateFolderMode);
            return;
        }
        lock (Gate)
        {
            if (!_privateChecked.Add(path)) return;
        }
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~PrivateFolderMode) == 0) return;
        try
        {
            File.SetUnixFileMode(path, mode & PrivateFolderMode);
            Logging.Log.Info($"[AppPaths] The {what} '{path}' was open to other local users; now only its owner may enter it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"[AppPaths] The {what} '{path}' is open to other local users and could not be closed: {e.Message}");
        }
    }

    private static string ResolveData()
    {
        string? dataOverride;
        lock (Gate) dataOverride = _dataOverride;
        return ResolveData(Environment.GetEnvironmentVariable, dataOverride, Home);
    }

    private static string ResolveCache()
    {
        string? dataOverride, cacheOverride;
        lock (Gate)
        {
            dataOverride = _dataOverride;
            cacheOverride = _cacheOverride;
        }
        return ResolveCache(Environment.GetEnvironmentVariable, dataOverride, cacheOverride, Home);
    }

    internal static string ResolveData(Func<string, string?> env, string? dataOverride, Func<string> home)
    {
        if (dataOverride != null) return dataOverride;
        var own = Own(env("ZIBBET_DATA_DIR"));
        if (own != null) return own;
        var xdg = Absolute(env("XDG_DATA_HOME"));
        return xdg != null ? Path.Combine(xdg, AppFolderName) : Path.Combine(home(), ".local", "share", AppFolderName);
    }

    internal static string ResolveCache(Func<string, string?> env, string? dataOverride, string? cacheOverride, Func<string> home)
    {
        if (cacheOverride != null) return cacheOverride;
        var own = Own(env("ZIBBET_CACHE_DIR"));
        if (own != null) return own;
        if (dataOverride != null) return Path.Combine(dataOverride, "cache", "tmp");
        var xdg = Absolute(env("XDG_CACHE_HOME"));
        return xdg != null ? Path.Combine(xdg, AppFolderName, "tmp") : Path.Combine(home(), ".cache", AppFolderName, "tmp");
    }

    private static string? Own(string? value) => string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);

    // Relative XDG values are invalid by the XDG rules and are ignored.
    private static string? Absolute(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        return Path.IsPathRooted(value) ? value : null;
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("[AppPaths] No home folder: set ZIBBET_DATA_DIR and ZIBBET_CACHE_DIR or pass --data-dir");
        return home;
    }
}
