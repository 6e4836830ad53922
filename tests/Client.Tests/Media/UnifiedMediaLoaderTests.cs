/*
 * Checks the loader that takes a url, tells stills from animations by their leading bytes and
 * returns a disposable handle. Stills end up in the disk and memory caches, while animations are
 * decoded into frames that overlapping callers share. Each handle holds uses in ImageUseCounter
 * and gives them back on Dispose, so many cases end by reading the counts. Some cases enter
 * through ZibbetImageLoader.LoadMediaWithHandle and others call UnifiedMediaLoader directly. A
 * failure at any tested stage must give null, a log line and no leftover count.
 */
using Client.Media.Caches;
using Client.Media.Loading;
using Runtime.Tests.Media;
using Kind = Client.Media.Loading.UnifiedMediaLoader.MediaType;

namespace Client.Tests.Media;

public sealed class UnifiedMediaLoaderTests : MediaTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this reset runs before each of them, after the
    /// base constructor.
    /// </summary>
    public UnifiedMediaLoaderTests() => Runtime.Core.StaticResets.ResetAll();

    public static TheoryData<byte[], Kind> Signatures()
    {
        // Builds a RIFF header with WEBP at offset 8 and leaves the size field zero, so detection
        // cannot depend on that field. The optional ANIM mark is what turns the expected kind from
        // still to animated.
        static byte[] Riff(int length, int animAt = -1)
        {
            var b = new byte[length];
            "RIFF"u8.CopyTo(b);
            "WEBP"u8.CopyTo(b.AsSpan(8));
            if (animAt >= 0) "ANIM"u8.CopyTo(b.AsSpan(animAt));
            return b;
        }
        var png = new byte[16];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        var jpeg = new byte[12];
        jpeg[0] = 0xFF;
        jpeg[1] = 0xD8;
        // The ANIM rows pin the end of the search: a mark is found only if at least one byte
        // follows it. At 12 in 17 bytes and at 35 in 40 it counts, but at 36 in 40, where it ends
        // flush with the data, it does not. The PNG row cut to seven bytes shows that the eighth
        // signature byte is compared too, whereas two bytes are enough for the JPEG row.
        return new TheoryData<byte[], Kind>
        {
            { new byte[11], Kind.Unknown },
            { "GIF89a rubbish"u8.ToArray(), Kind.AnimatedGif },
            { "GIF87a rubbish"u8.ToArray(), Kind.AnimatedGif },
            { "GIF88a rubbish"u8.ToArray(), Kind.Unknown },
            { Riff(16), Kind.StaticImage },
            { Riff(17, animAt: 12), Kind.AnimatedWebP },
            { Riff(40, animAt: 36), Kind.StaticImage },
            { Riff(40, animAt: 35), Kind.AnimatedWebP },
            { png, Kind.StaticImage },
            { png[..7].Concat(new byte[9]).ToArray(), Kind.Unknown },
            { jpeg, Kind.StaticImage },
            { "just some text."u8.ToArray(), Kind.Unknown },
        };
    }

    [Theory]
    [MemberData(nameof(Signatures))]
    public void The_type_is_told_from_the_first_bytes(byte[] bytes, Kind kind)
    {
        Assert.Equal(kind, UnifiedMediaLoader.DetectMediaType(bytes));
    }

    [Fact]
    public void A_still_picture_goes_through_the_disk_and_memory_caches()
    {
        Server.Serve("p.png", Png(6, 2));
        var url = Server.Url("p.png");

        // The using returns the handle's uses when the case ends.
        using var handle = Run(ZibbetImageLoader.LoadMediaWithHandle(url, CacheType.Permanent, false, 0))!;

        Assert.Equal(AnimatedMediaHandle.MediaType.StaticImage, handle.Type);
        Assert.Same(handle.StaticTexture, handle.GetFirstFrame());
        Assert.True(SessionImageLoader.IsInCache(url));
        Assert.True(File.Exists(PersistentImageLoader.GetLocalPath(url, PermanentFolder)));
        // One handle counts as two uses of its url. With both caches cold, one load of a still
        // also makes two requests.
        Assert.Equal(2, ImageUseCounter.GetUsageCount(url));
        Assert.Equal(2, Server.Gets("p.png"));
    }

    [Fact]
    public void A_still_in_the_memory_cache_downloads_nothing_and_stays_the_cache_s_after_dispose()
    {
        Server.Serve("p.png", Png(2, 2));
        var url = Server.Url("p.png");
        var first = Run(ZibbetImageLoader.LoadMediaWithHandle(url, CacheType.Permanent, false, 0))!;
        // The number of requests is noted after the first load, so the later check covers the
        // second load alone.
        var gets = Server.Gets("p.png");

        var second = Run(ZibbetImageLoader.LoadMediaWithHandle(url, CacheType.Permanent, false, 0))!;
        second.Dispose();
        // The repeated Dispose must do nothing: the count has to stay at the two uses of the first
        // handle. The texture survives because the memory cache owns it, not the handle.
        second.Dispose();

        Assert.Equal(gets, Server.Gets("p.png"));
        Assert.False(first.StaticTexture!.IsDisposed);
        Assert.Equal(2, ImageUseCounter.GetUsageCount(url));
        first.Dispose();
    }

    [Fact]
    public void An_animated_webp_decodes_into_frames_with_durations_and_loop_count()
    {
        Server.Serve("a.webp", AnimatedWebPTests.Fixture("three-frames.webp"));

        using var handle = Run(ZibbetImageLoader.LoadMediaWithHandle(Server.Url("a.webp"), CacheType.Permanent, false, 0))!;

        Assert.Equal(AnimatedMediaHandle.MediaType.AnimatedWebP, handle.Type);
        Assert.True(handle.IsAnimated);
        Assert.Equal(3, handle.AnimatedFrames!.Count);
        Assert.Equal([100, 50, 10], handle.FrameDurations!);
        Assert.Equal(3, handle.LoopCount);
        // Frames of an animation belong to its handles, so the memory cache for stills must not
        // hold the url.
        Assert.False(SessionImageLoader.IsInCache(Server.Url("a.webp")));
    }

    [Fact]
    public void An_animated_gif_gives_whole_millisecond_durations_and_endless_loop()
    {
        // GIF delays are in hundredths of a second, so 7 and 57 become 70 and 570 milliseconds. A
        // loop value of 0 means endless and is passed on unchanged.
        Server.Serve("a.gif", new GifBuilder(2, 2).Loop(0)
            .Frame(0, 0, 2, 2, [0, 1, 2, 3], delayCs: 7)
            .Frame(0, 0, 2, 2, [3, 2, 1, 0], delayCs: 57)
            .Build());

        using var handle = Run(ZibbetImageLoader.LoadMediaWithHandle(Server.Url("a.gif"), CacheType.Permanent, false, 0))!;

        Assert.Equal(AnimatedMediaHandle.MediaType.AnimatedGif, handle.Type);
        Assert.Equal([70, 570], handle.FrameDurations!);
        Assert.Equal(0, handle.LoopCount);
    }

    [Fact]
    public void An_animation_shown_on_the_still_road_first_still_plays_on_the_media_road()
    {
        Server.Serve("a.gif", new GifBuilder(2, 1).Frame(0, 0, 2, 1, [0, 1], 5).Frame(0, 0, 2, 1, [1, 0], 5).Build());
        var url = Server.Url("a.gif");
        using var still = Run(ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent))!;
        // The still path gives only the first frame, and this flag marks it as part of an
        // animation. Without such a mark, the next load could take the cached picture for a plain
        // still and never play it.
        Assert.True(still.Texture.IsFirstFrameOfAnimation);

        using var media = Run(ZibbetImageLoader.LoadMediaWithHandle(url, CacheType.Permanent, false, 0))!;

        Assert.Equal(AnimatedMediaHandle.MediaType.AnimatedGif, media.Type);
        Assert.Equal(2, media.AnimatedFrames!.Count);
        // Two requests in total: one for the still and one more for the animation, because the
        // first frame cannot supply the rest.
        Assert.Equal(1, Server.Gets("a.gif") - 1);
    }

    [Fact]
    public void A_gif_signature_with_rubbish_fails_in_the_decoder_and_leaves_no_count()
    {
        // The signature is valid, so detection answers GIF and the failure has to come from the
        // decoder. The uses counted for the load must still be given back.
        var bytes = "GIF89a"u8.ToArray().Concat(new byte[] { 2, 0, 2, 0, 0, 0, 0, 9, 9, 9 }).ToArray();
        Server.Serve("bad.gif", bytes);
        var url = Server.Url("bad.gif");

        Assert.Null(Run(UnifiedMediaLoader.LoadWithHandle(url, CacheType.Temporary, false, 0)));
        Assert.Contains("[UnifiedMediaLoader] GIF loading failed", Logs.Lines);
        Assert.Contains("[UnifiedMediaLoader] Failed to decode GIF frames: " + url, Logs.Lines);
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void Unknown_bytes_and_failed_downloads_give_null_and_leave_no_count()
    {
        // This text is eleven bytes long and matches no signature, so it fails at detection, while
        // the missing url fails at the download. The two paths log different lines, but both must
        // leave the counts empty.
        Server.Serve("x.bin", "eleven byte"u8.ToArray());
        var unknown = Server.Url("x.bin");
        var missing = Server.Url("missing");

        Assert.Null(Run(UnifiedMediaLoader.LoadWithHandle(unknown, CacheType.Temporary, false, 0)));
        Assert.Null(Run(UnifiedMediaLoader.LoadWithHandle(missing, CacheType.Temporary, false, 0)));

        Assert.Contains("[UnifiedMediaLoader] Unknown or unsupported media type: " + unknown, Logs.Lines);
        Assert.Contains(Logs.Lines, l => l.StartsWith("[UnifiedMediaLoader] Exception during media processing: " + missing, StringComparison.Ordinal));
        Assert.Contains(Logs.Lines, l => l.StartsWith("[UnifiedMediaLoader] Failed to load media: " + missing, StringComparison.Ordinal));
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void An_empty_url_warns_and_neither_counts_nor_downloads()
    {
        Assert.Null(Run(UnifiedMediaLoader.LoadWithHandle("", CacheType.Temporary, false, 0)));
        Assert.Contains("[UnifiedMediaLoader] URL is null or empty", Logs.Lines);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Overlapping_requests_share_one_download_and_each_caller_owns_a_handle_over_shared_frames()
    {
        Server.Serve("a.webp", AnimatedWebPTests.Fixture("three-frames.webp"));
        // Holding the answer keeps the first download open while the second request arrives, so
        // that the two can join.
        Server.Hold("a.webp");
        var url = Server.Url("a.webp");
        var first = UnifiedMediaLoader.LoadWithHandle(url, CacheType.Permanent, false, 0);
        var second = UnifiedMediaLoader.LoadWithHandle(url, CacheType.Permanent, false, 0);
        Server.Release("a.webp");

        var a = Run(first)!;
        var b = Run(second)!;
        Assert.Equal(1, Server.Gets("a.webp"));
        Assert.NotSame(a, b);
        Assert.Same(a.AnimatedFrames![0], b.AnimatedFrames![0]);
        // Two handles with two uses each.
        Assert.Equal(4, ImageUseCounter.GetUsageCount(url));

        // The frames are copied out first, so the checks after Dispose do not depend on the
        // handle's own list.
        var frames = a.AnimatedFrames.ToArray();
        a.Dispose();
        Assert.All(frames, f => Assert.False(f.IsDisposed));
        Assert.Equal(2, ImageUseCounter.GetUsageCount(url));
        // The shared frames live until the last handle goes: the first Dispose leaves them intact
        // with two uses, and this one destroys them.
        b.Dispose();
        Assert.All(frames, f => Assert.True(f.IsDisposed));
        Assert.Empty(ImageUseCounter.GetAllUsageCounts());
    }

    [Fact]
    public void A_decompression_bomb_is_refused_before_decoding()
    {
        // A WebP header that claims a 16384 × 16384 canvas.
        var bomb = new byte[64];
        "RIFF"u8.CopyTo(bomb);
        // The RIFF size leaves out the eight bytes of tag and size: 64 - 8 = 56.
        BitConverter.GetBytes(56).CopyTo(bomb, 4);
        "WEBPVP8X"u8.CopyTo(bomb.AsSpan(8));
        BitConverter.GetBytes(10).CopyTo(bomb, 16);
        bomb[20] = 0x02;
        // WebP stores each canvas side less one in three little-endian bytes: 0x3FFF is 16383, so
        // the side is 16384. Decoded at four bytes per pixel, one such canvas would take 1 GiB,
        // which is why the limit has to be applied to the header.
        bomb[24] = 0xFF; bomb[25] = 0x3F; bomb[27] = 0xFF; bomb[28] = 0x3F;
        "ANIM"u8.CopyTo(bomb.AsSpan(30));
        Server.Serve("bomb.webp", bomb);

        Assert.Null(Run(UnifiedMediaLoader.LoadWithHandle(Server.Url("bomb.webp"), CacheType.Temporary, false, 0)));
        // The message names the limit, which shows that the size check refused the data and not a
        // decoder that met missing frames.
        Assert.Contains(Logs.Lines, l => l.StartsWith("[UnifiedMediaLoader] Failed to process animated WebP: ", StringComparison.Ordinal) && l.Contains("over 4096x4096", StringComparison.Ordinal));
    }
}
