/*
 * Checks the loader that looks for a picture in memory, then on disk, then on the web, with or
 * without a handle that counts its use. A handle adds uses to ImageUseCounter and removes them
 * when disposed; a plain Load returns just the texture. The cases cover the counts after success
 * and failure, and which cache answers.
 */
using Client.Media.Caches;
using Client.Media.Loading;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class ZibbetImageLoaderTests : MediaTest
{
    [Fact]
    public void Each_handle_counts_two_uses_and_releases_them_once()
    {
        Server.Serve("z.png", Png(4, 4));
        var url = Server.Url("z.png");

        var first = Run(ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent))!;
        var second = Run(ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent))!;
        Assert.Equal(4, ImageUseCounter.GetUsageCount(url));
        Assert.Same(first.Texture, second.Texture);

        first.Dispose();
        // A second Dispose must not take away the two uses that belong to the other handle.
        first.Dispose();
        Assert.Equal(2, ImageUseCounter.GetUsageCount(url));
        second.Dispose();
        Assert.False(ImageUseCounter.IsUrlInUse(url));
    }

    [Fact]
    public void A_failed_load_with_handle_gives_null_and_leaves_the_count_as_it_was()
    {
        var url = Server.Url("nothing.png");
        // One call here already adds two uses. They stand for another user of the url, and the
        // failed load must remove only what it added itself.
        ZibbetImageLoader.Count(url);

        Assert.Null(Run(ZibbetImageLoader.LoadWithHandle(url, CacheType.Temporary)));
        Assert.Equal(2, ImageUseCounter.GetUsageCount(url));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_url_warns_and_counts_nothing(string? url)
    {
        Assert.Null(Run(ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent)));
        Assert.Null(Run(ZibbetImageLoader.Load(url, CacheType.Permanent)));
        // One warning from each of the two calls.
        Assert.Equal(2, Logs.Lines.Count(l => l == "[ZibbetImageLoader] URL is null or empty"));
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void A_picture_in_the_memory_cache_is_the_stored_object_and_reads_no_file()
    {
        var stored = Texture.FromPixels(3, 3, new byte[36]);
        SessionImageLoader.StoreInCache("http://127.0.0.1:1/never", stored);

        // Getting the same object back shows that memory is asked first, since nothing was ever
        // served for this url.
        Assert.Same(stored, Run(ZibbetImageLoader.Load("http://127.0.0.1:1/never", CacheType.Permanent)));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Two_loads_that_both_read_the_disk_file_end_with_one_texture()
    {
        Server.Serve("z.png", Png(4, 4));
        var url = Server.Url("z.png");
        // Puts the file on disk first, so that both later loads can read it there.
        Run(PersistentImageLoader.Load(url, CacheType.Permanent));

        // Both loads start before either is awaited, so each can miss the memory cache. The one
        // that stores second must return the texture already stored, and the total stays at one
        // picture of 4 x 4 x 4 = 64 bytes.
        var a = ZibbetImageLoader.Load(url, CacheType.Permanent);
        var b = ZibbetImageLoader.Load(url, CacheType.Permanent);

        Assert.Same(Run(a), Run(b));
        Assert.Equal(1, SessionImageLoader.CachedCount);
        Assert.Equal(64, SessionImageLoader.CurrentCacheSizeBytes);
    }

    [Fact]
    public void After_clearing_the_disk_cache_the_save_fails_and_the_picture_still_comes_from_the_web()
    {
        Server.Serve("z.png", Png(4, 2));
        // Clearing removes the folder itself, and a later save does not create it again. The save
        // therefore fails, but this is only logged and the downloaded picture is still returned.
        ZibbetImageLoader.ClearDiskCache();

        var texture = Run(ZibbetImageLoader.Load(Server.Url("z.png"), CacheType.Permanent));

        Assert.Equal(2, texture!.Height);
        Assert.False(Directory.Exists(PermanentFolder));
        Assert.Contains(Logs.Lines, l => l.StartsWith("[PersistentImageLoader] Exception during background cache save: ", StringComparison.Ordinal));
    }
}
