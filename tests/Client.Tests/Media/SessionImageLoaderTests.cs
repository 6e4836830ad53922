/*
 * Checks the in-memory picture cache: its byte total, its eviction under a budget, and its sharing
 * of downloads. Entries are keyed by url, and ImageUseCounter decides which of them may be
 * evicted, so several cases count a url as used before they trigger an eviction. Both classes are
 * called through static members, so cases that expect exact totals need to start with an empty
 * cache. The last cases go through Load and the test server, where failures must return null and
 * leave nothing stored.
 */
using Client.Media.Caches;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class SessionImageLoaderTests : MediaTest
{
    /// <summary>
    /// At 4 MiB a picture, 25 of them come to exactly 100 MiB, which still fits the default budget;
    /// the 26th goes over it.
    /// </summary>
    private static readonly byte[] Megapixel = new byte[1024 * 1024 * 4];

    private static Texture Big() => Texture.FromPixels(1024, 1024, Megapixel);

    [Fact]
    public void A_store_adds_four_bytes_per_pixel_and_a_second_store_of_the_url_changes_nothing()
    {
        // Two separate textures are stored under one url, so a total of 4 MiB shows that the
        // second was not added.
        SessionImageLoader.StoreInCache("a", Big());
        SessionImageLoader.StoreInCache("a", Big());

        Assert.Equal(4L * 1024 * 1024, SessionImageLoader.CurrentCacheSizeBytes);
        Assert.Equal(1, SessionImageLoader.CachedCount);
    }

    [Fact]
    public void The_store_over_budget_evicts_the_first_stored_free_texture()
    {
        // The total reaches 104 MiB on the last store, and dropping u0 alone brings it back to 100
        // MiB.
        for (var i = 0; i < 26; i++) SessionImageLoader.StoreInCache("u" + i, Big());

        Assert.Equal(25, SessionImageLoader.CachedCount);
        Assert.False(SessionImageLoader.IsInCache("u0"));
        Assert.True(SessionImageLoader.IsInCache("u25"));
        Assert.Equal(100L * 1024 * 1024, SessionImageLoader.CurrentCacheSizeBytes);
    }

    [Fact]
    public void Textures_in_use_are_never_evicted_and_the_warning_says_so_once()
    {
        for (var i = 0; i < 26; i++)
        {
            // The use is counted before the store, so that the picture is already locked when the
            // store checks the budget. Only the 26th store goes over, hence a single warning, and
            // the cache is left above its maximum.
            ImageUseCounter.Count("u" + i);
            SessionImageLoader.StoreInCache("u" + i, Big());
        }

        Assert.Equal(26, SessionImageLoader.CachedCount);
        Assert.Single(Logs.Lines, l => l == "Cannot unload - all textures are locked");
        Assert.True(SessionImageLoader.CurrentCacheSizeBytes > SessionImageLoader.MaxCacheSizeBytes);
    }

    [Fact]
    public void A_new_entry_takes_the_most_recently_freed_slot_and_eviction_follows_slot_order()
    {
        foreach (var url in new[] { "X", "Y", "Z" }) SessionImageLoader.StoreInCache(url, Texture.FromPixels(2, 2, new byte[16]));
        SessionImageLoader.Unload("Y");
        SessionImageLoader.StoreInCache("W", Texture.FromPixels(2, 2, new byte[16]));
        // W fills the slot that Y left, so the listing order differs from the order of storing.
        Assert.Equal(["X", "W", "Z"], SessionImageLoader.CachedUrls());

        ImageUseCounter.Count("X");
        // One call removes one entry here. X is in use, so W goes next, although Z was stored
        // earlier and is free as well.
        SessionImageLoader.UnloadUnused();
        Assert.Equal(["X", "Z"], SessionImageLoader.CachedUrls());
    }

    [Fact]
    public void A_zero_budget_evicts_every_free_texture_and_keeps_those_in_use()
    {
        foreach (var url in new[] { "a", "b", "c", "d" }) SessionImageLoader.StoreInCache(url, Texture.FromPixels(4, 4, new byte[64]));
        ImageUseCounter.Count("b");
        ImageUseCounter.Count("d");

        // Lowering the budget evicts at once, without waiting for a store. Once a and c are gone
        // the total is still above zero, and the locked b and d cause the warning.
        SessionImageLoader.SetMaxCacheSizeMB(0);

        Assert.Equal(["b", "d"], SessionImageLoader.CachedUrls());
        Assert.Single(Logs.Lines, l => l == "Cannot unload - all textures are locked");
    }

    [Fact]
    public void Clearing_keeps_textures_whose_url_is_in_use_with_their_size_in_the_total()
    {
        SessionImageLoader.StoreInCache("held", Texture.FromPixels(8, 8, new byte[256]));
        SessionImageLoader.StoreInCache("free", Texture.FromPixels(4, 4, new byte[64]));
        ImageUseCounter.Count("held");

        // Only the 64 bytes of the free 4x4 picture leave the total; the held 8x8 one keeps its
        // 256. A second clear can remove it once its count is back to zero.
        SessionImageLoader.ClearCache();

        Assert.Equal(["held"], SessionImageLoader.CachedUrls());
        Assert.Equal(256, SessionImageLoader.CurrentCacheSizeBytes);
        ImageUseCounter.UnCount("held");
        SessionImageLoader.ClearCache();
        Assert.Equal(0, SessionImageLoader.CachedCount);
        Assert.Equal(0, SessionImageLoader.CurrentCacheSizeBytes);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_urls_are_never_cached(string? url)
    {
        SessionImageLoader.StoreInCache(url, Texture.FromPixels(1, 1, new byte[4]));
        // A null texture under a valid url is ignored too, so the count stays at zero.
        SessionImageLoader.StoreInCache("x", null);

        Assert.False(SessionImageLoader.IsInCache(url));
        Assert.Equal(0, SessionImageLoader.CachedCount);
    }

    [Fact]
    public void Overlapping_loads_of_a_url_make_one_request_and_get_the_same_texture()
    {
        Server.Serve("p.png", Png(6, 3));
        // The answer is held back until both loads have started, so the second is sure to meet the
        // first still in flight.
        Server.Hold("p.png");
        var first = SessionImageLoader.Load(Server.Url("p.png"));
        var second = SessionImageLoader.Load(Server.Url("p.png"));
        Server.Release("p.png");

        var a = Run(first);
        var b = Run(second);

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal((6, 3), (a!.Width, a.Height));
        Assert.Equal(1, Server.Gets("p.png"));
        Assert.True(SessionImageLoader.IsInCache(Server.Url("p.png")));
    }

    [Fact]
    public void A_body_that_is_no_picture_gives_null_and_says_probably_gif()
    {
        // The download itself succeeds here, so the null comes from decoding. The GIF hint in the
        // log is a guess by the loader: these bytes are plain text.
        Server.Serve("junk", "not a picture at all"u8.ToArray());

        Assert.Null(Run(SessionImageLoader.Load(Server.Url("junk"))));
        Assert.Contains(Logs.Lines, l => l.StartsWith("Error Texture.GetContent() - ", StringComparison.Ordinal) && l.EndsWith("\nProbably GIF?", StringComparison.Ordinal));
        Assert.Equal(0, SessionImageLoader.CachedCount);
    }

    [Fact]
    public void A_failed_download_warns_stores_nothing_and_can_be_tried_again()
    {
        var url = Server.Url("missing.png");

        Assert.Null(Run(SessionImageLoader.Load(url)));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Image " + url + " download failed: ", StringComparison.Ordinal)
            && e.Message.Contains("\nDownload handler error: ", StringComparison.Ordinal));

        // The failure must not be remembered for the url. The server counts the failed request as
        // well, so the retry makes two.
        Server.Serve("missing.png", Png(2, 2));
        Assert.NotNull(Run(SessionImageLoader.Load(url)));
        Assert.Equal(2, Server.Gets("missing.png"));
    }
}
