/*
 * Checks how AppPaths chooses the data and cache folders and how it sets their Unix permissions.
 * The choice is tested through ResolveData and ResolveCache, which take the environment lookup,
 * the options and the home folder as arguments, so the results don't depend on the machine. The
 * permission tests work on real folders under a temporary root with a random name, which a finally
 * block deletes. SetCacheFolder changes static state, so its test passes null afterwards to drop
 * the folder that is about to go.
 */
using Runtime.Resources;

namespace Runtime.Tests.Resources;

[Collection(GameLoopCollection.Name)]
public sealed class AppPathsTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// A folder named by an override is used as it is, while one from XDG or the home folder gets
    /// zibbetgame appended, plus tmp for the cache. A relative or empty XDG value counts as unset
    /// (row 4). The option beats ZIBBET_DATA_DIR (row 5), but ZIBBET_CACHE_DIR beats the cache
    /// folder derived from the option (row 6).
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string, string> Cases => new()
    {
        // ZIBBET_DATA_DIR, XDG_DATA_HOME, ZIBBET_CACHE_DIR, XDG_CACHE_HOME, --data-dir => data, cache
        { null, null, null, null, null, "/home/player/.local/share/zibbetgame", "/home/player/.cache/zibbetgame/tmp" },
        { null, "/xdg/data", null, "/xdg/cache", null, "/xdg/data/zibbetgame", "/xdg/cache/zibbetgame/tmp" },
        { "/scratch/data", "/xdg/data", "/scratch/cache", "/xdg/cache", null, "/scratch/data", "/scratch/cache" },
        { null, "relative/data", null, "", null, "/home/player/.local/share/zibbetgame", "/home/player/.cache/zibbetgame/tmp" },
        { "/scratch/data", null, null, "/xdg/cache", "/run/dir", "/run/dir", "/run/dir/cache/tmp" },
        { null, null, "/scratch/cache", null, "/run/dir", "/run/dir", "/scratch/cache" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_overrides_then_environment_then_xdg(
        string? dataEnv, string? xdgData, string? cacheEnv, string? xdgCache, string? dataDirOption, string data, string cache)
    {
        var env = new Dictionary<string, string?>
        {
            ["ZIBBET_DATA_DIR"] = dataEnv,
            ["XDG_DATA_HOME"] = xdgData,
            ["ZIBBET_CACHE_DIR"] = cacheEnv,
            ["XDG_CACHE_HOME"] = xdgCache,
        };

        Assert.Equal(data, AppPaths.ResolveData(k => env.GetValueOrDefault(k), dataDirOption, () => Home));
        Assert.Equal(cache, AppPaths.ResolveCache(k => env.GetValueOrDefault(k), dataDirOption, null, () => Home));
    }

    [Fact]
    public void Cache_override_wins_over_everything()
    {
        Assert.Equal("/mine", AppPaths.ResolveCache(_ => "/env", "/data", "/mine", () => Home));
    }

    [Fact]
    public void The_data_folder_is_made_private_and_an_open_one_is_closed()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), $"zg-apppaths-{Guid.NewGuid():N}");
        try
        {
            var fresh = Path.Combine(root, "fresh", "zibbetgame");
            AppPaths.MakePrivateFolder(fresh);
            Assert.Equal(AppPaths.PrivateFolderMode, File.GetUnixFileMode(fresh));

            var old = Path.Combine(root, "old");
            // Group and others get read and execute, as far as the umask allows, so
            // MakePrivateFolder has to tighten a folder that already exists.
            Directory.CreateDirectory(old, AppPaths.PrivateFolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            AppPaths.MakePrivateFolder(old);
            Assert.Equal(AppPaths.PrivateFolderMode, File.GetUnixFileMode(old));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_cache_folder_is_made_private_too()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), $"zg-apppaths-{Guid.NewGuid():N}");
        try
        {
            AppPaths.SetCacheFolder(Path.Combine(root, "cache"));
            Assert.Equal(AppPaths.PrivateFolderMode, File.GetUnixFileMode(AppPaths.CacheFolder));
        }
        finally
        {
            AppPaths.SetCacheFolder(null);
            Directory.Delete(root, recursive: true);
        }
    }
}
