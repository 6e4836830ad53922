/*
 * Tests the loader that fetches images by url and keeps them in a permanent or a temporary folder.
 * Most tests serve a body from the loopback server, run Load to its end on the test's loop, then
 * check the texture, the number of GETs, the files on disk and the log lines. The trim tests skip
 * the network: they write files of known size and age with WriteAged, set the size bound and call
 * the cleanup directly. Log texts are part of what is checked, so changing a message in the loader
 * breaks tests here.
 */
using Client.Media.Caches;
using Runtime.Logging;

namespace Client.Tests.Media;

public sealed class PersistentImageLoaderTests : MediaTest
{
    /// <summary>
    /// These names must stay stable between runs, or files already on disk would no longer be
    /// found. The hash is signed, so a name can start with a minus, and an empty url has a name
    /// too.
    /// </summary>
    [Theory]
    [InlineData("abc", "1099313834.png")]
    [InlineData("abcd", "-1664220650.png")]
    [InlineData("", "371857150.png")]
    public void The_cache_file_is_named_by_the_url_hash(string url, string fileName)
    {
        Assert.Equal(Path.Combine("/f", fileName), PersistentImageLoader.GetLocalPath(url, "/f"));
    }

    [Fact]
    public void Concurrent_loads_of_one_url_fetch_once_and_share_the_texture_whatever_their_cache_types()
    {
        Server.Serve("z.png", Png(5, 4));
        // The hold keeps the first download open long enough for the second load to join it.
        Server.Hold("z.png");
        var url = Server.Url("z.png");
        PersistentImageLoader.LoggingEnabled = true;
        var permanent = PersistentImageLoader.Load(url, CacheType.Permanent);
        // Waiting for the request makes the permanent load the one that owns the download.
        RunUntil(() => Server.Requests.Count == 1);
        var temporary = PersistentImageLoader.Load(url, CacheType.Temporary);
        // The second load checks its file on the pool; it joins the download in the frame it says it goes to the web.
        RunUntil(() => Logs.Lines.Contains("[PersistentImageLoader] Loading from web: " + url + " (cache type: Temporary)"));
        Server.Release("z.png");

        var a = Run(permanent);
        var b = Run(temporary);

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, Server.Gets("z.png"));
        // The file goes where the first load's cache type says; the load that joined writes no
        // second copy to its own folder.
        Assert.True(File.Exists(PersistentImageLoader.GetLocalPath(url, PermanentFolder)));
        Assert.False(File.Exists(PersistentImageLoader.GetLocalPath(url, TemporaryFolder)));
    }

    [Fact]
    public void A_later_load_reads_the_file_and_sends_no_request()
    {
        Server.Serve("z.png", Png(7, 2));
        var url = Server.Url("z.png");
        Run(PersistentImageLoader.Load(url, CacheType.Permanent));
        // Logging is switched on after the first load, so the disk line below can come from the
        // second one alone.
        PersistentImageLoader.LoggingEnabled = true;

        var again = Run(PersistentImageLoader.Load(url, CacheType.Permanent));

        Assert.Equal((7, 2), (again!.Width, again.Height));
        // Still one GET in total, the one made by the first load.
        Assert.Equal(1, Server.Gets("z.png"));
        Assert.Contains("[PersistentImageLoader] Loading from disk: " + url + " -> " + PersistentImageLoader.GetLocalPath(url, PermanentFolder), Logs.Lines);
    }

    [Fact]
    public void An_empty_body_gives_null_and_writes_no_file()
    {
        // The answer is a plain 200 with no bytes, so this covers an empty success rather than an
        // HTTP error.
        Server.Serve("empty", []);
        var url = Server.Url("empty");

        Assert.Null(Run(PersistentImageLoader.Load(url, CacheType.Temporary)));
        Assert.Contains("[PersistentImageLoader] Empty image data: " + url, Logs.Lines);
        Assert.Empty(Directory.GetFiles(TemporaryFolder));
    }

    [Fact]
    public void A_cache_file_that_does_not_decode_is_deleted_and_downloaded_once_more()
    {
        Server.Serve("z.png", Png(3, 3));
        var url = Server.Url("z.png");
        var path = PersistentImageLoader.GetLocalPath(url, PermanentFolder);
        // Planted under the exact name the loader will look for, so the load starts from disk and
        // fails to decode.
        File.WriteAllBytes(path, "broken"u8.ToArray());

        var texture = Run(PersistentImageLoader.Load(url, CacheType.Permanent));

        Assert.Equal(3, texture!.Width);
        Assert.Equal(1, Server.Gets("z.png"));
        // The good download must replace the broken file byte for byte; Png gives the same bytes
        // for the same arguments.
        Assert.Equal(Png(3, 3), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_download_that_does_not_decode_fails_every_waiter_once_and_leaves_no_file()
    {
        // Long enough that the failure comes from decoding, not from a body that is empty or very
        // short.
        Server.Serve("bad", "not an image, twelve+ bytes"u8.ToArray());
        var url = Server.Url("bad");

        var failure = Assert.ThrowsAny<Exception>(() => Run(PersistentImageLoader.Load(url, CacheType.Permanent)));

        // IsType demands this exact class, where ThrowsAny above accepts any exception.
        Assert.IsType<InvalidDataException>(failure);
        Assert.Contains(Logs.Lines, l => l.StartsWith("[PersistentImageLoader] Exception during download/cache: " + url + " - ", StringComparison.Ordinal));
        Assert.False(File.Exists(PersistentImageLoader.GetLocalPath(url, PermanentFolder)));
        // A bad download is not tried again, unlike a bad cache file, which earns one fresh
        // download.
        Assert.Equal(1, Server.Gets("bad"));
    }

    [Fact]
    public void A_failed_save_falls_back_to_a_second_download()
    {
        Server.Serve("z.png", Png(2, 5));
        var url = Server.Url("z.png");
        // With the folder gone the save has nowhere to write. The load must still give a texture,
        // at the cost of a second GET, and log the failed save as an error.
        Directory.Delete(PermanentFolder, recursive: true);

        var texture = Run(PersistentImageLoader.Load(url, CacheType.Permanent));

        Assert.Equal(5, texture!.Height);
        Assert.Equal(2, Server.Gets("z.png"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[PersistentImageLoader] Exception during background cache save: " + url + " - ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The files add up to 40 + 30 + 30 = 100 bytes. A bound of 100 is not exceeded and keeps
    /// three; a bound of 99 removes "old", and the 60 bytes left fit, so the trim stops at two.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    public void The_trim_deletes_the_oldest_free_files_only_above_the_bound(int extraBytes, int filesLeft)
    {
        var files = WriteAged(("old", 40), ("mid", 30), ("new", 30));
        PersistentImageLoader.MaxTempCacheSizeBytes = 100 - extraBytes;

        PersistentImageLoader.CleanupTemporaryCache();

        Assert.Equal(filesLeft, Directory.GetFiles(TemporaryFolder).Length);
        Assert.Equal(extraBytes == 0, File.Exists(files[0]));
    }

    [Fact]
    public void The_trim_skips_files_of_urls_in_use()
    {
        WriteAged(("old", 40), ("mid", 30), ("new", 30));
        ImageUseCounter.Count("old");
        ImageUseCounter.Count("mid");
        ImageUseCounter.Count("new");
        // Far below the 100 bytes present, so the trim wants to delete, yet a url in use outranks
        // the bound: the cache stays too large and each skipped file is logged.
        PersistentImageLoader.MaxTempCacheSizeBytes = 10;
        PersistentImageLoader.LoggingEnabled = true;

        PersistentImageLoader.CleanupTemporaryCache();

        Assert.Equal(3, Directory.GetFiles(TemporaryFolder).Length);
        Assert.Equal(3, Logs.Lines.Count(l => l.StartsWith("[PersistentImageLoader] Skipping in-use file during cleanup: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_temporary_save_trims_before_the_picture_is_read_back_and_a_permanent_one_never_does()
    {
        // One file of 600 bytes already breaks the bound of 500, so the first trim that runs must
        // remove it.
        var files = WriteAged(("old", 600));
        PersistentImageLoader.MaxTempCacheSizeBytes = 500;
        Server.Serve("a.png", Png(2, 2));
        Server.Serve("b.png", Png(2, 2));

        Run(PersistentImageLoader.Load(Server.Url("a.png"), CacheType.Permanent));
        // The permanent save has not trimmed the temporary folder, although that folder is over
        // its bound.
        Assert.True(File.Exists(files[0]));
        Run(PersistentImageLoader.Load(Server.Url("b.png"), CacheType.Temporary));
        Assert.False(File.Exists(files[0]));
        // The new file is the most recent and fits the bound by itself, so the trim spares it.
        Assert.True(File.Exists(PersistentImageLoader.GetLocalPath(Server.Url("b.png"), TemporaryFolder)));
    }

    [Fact]
    public void Clearing_the_temporary_cache_deletes_only_our_folder()
    {
        var parent = Path.GetDirectoryName(TemporaryFolder)!;
        // A file beside the cache folder shows that clearing stops at the folder itself and leaves
        // its parent alone.
        var neighbour = Path.Combine(parent, "other.txt");
        File.WriteAllText(neighbour, "x");
        // A filled subfolder makes sure the deletion is recursive; removing a non-empty folder any
        // other way would fail.
        Directory.CreateDirectory(Path.Combine(TemporaryFolder, "GIFCache"));
        File.WriteAllText(Path.Combine(TemporaryFolder, "GIFCache", "f"), "x");

        PersistentImageLoader.ClearTemporaryCache();

        Assert.False(Directory.Exists(TemporaryFolder));
        Assert.True(File.Exists(neighbour));
    }

    /// <summary>Files named as the urls' cache files, oldest first by last access.</summary>
    private string[] WriteAged(params (string Url, int Bytes)[] files)
    {
        var paths = new string[files.Length];
        // A fixed start and one-minute steps set the age order explicitly, so it does not hang on
        // how fast the files are written or how finely the file system keeps time.
        var time = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < files.Length; i++)
        {
            paths[i] = PersistentImageLoader.GetLocalPath(files[i].Url, TemporaryFolder);
            // Zero bytes do for the trim tests, where size, age and use decide, not content.
            File.WriteAllBytes(paths[i], new byte[files[i].Bytes]);
            File.SetLastAccessTimeUtc(paths[i], time.AddMinutes(i));
        }
        return paths;
    }
}
