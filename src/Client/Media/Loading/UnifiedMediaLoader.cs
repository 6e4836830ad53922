/*
 * Turns a media url into handles over one shared decode. LoadWithHandle takes a use of the url,
 * tries the memory cache, then joins or starts the InFlight entry in _ongoingDownloads.
 * LoadAndProcessMedia serves that entry: it downloads, lets DetectMediaType choose a Process
 * method, removes the entry, fixes the holder count from Waiters and completes Source. Each waiter
 * then wraps the same SharedMedia in its own handle. Joining and closing an entry rely on the main
 * loop: no await may come between finding an entry and counting its waiter.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Client.Media.Caches;
using Client.Media.Decoding;
using Client.Media.Scaling;
using Runtime.Logging;
using Runtime.Networking;
using Runtime.Rendering;
using Runtime.Tasks;
using Runtime.Core;

namespace Client.Media.Loading;

/// <summary>
/// A media url into an <see cref="AnimatedMediaHandle"/>: a still from the memory cache, else the bytes downloaded
/// once per url (however many callers overlap), the format told from the first bytes, and the matching processor:
/// stills travel through the disk and memory caches, animated WebP and GIF decode into frames on every load and are
/// cached nowhere. Every failure gives null (logged). Main loop, except the decoders' workers.
/// </summary>
public static class UnifiedMediaLoader
{
    // Tests put this state back through the one registry of static resets.
    static UnifiedMediaLoader() => StaticResets.Register(nameof(UnifiedMediaLoader), ResetStatics);

    /// <summary>
    /// Numbered differently from AnimatedMediaHandle.MediaType (StaticImage is 1 here, 0 there), so
    /// a cast between the two gives the wrong kind; the Process methods name the handle's type
    /// explicitly.
    /// </summary>
    public enum MediaType
    {
        Unknown = 0,
        StaticImage = 1,
        AnimatedWebP = 2,
        AnimatedGif = 3,
    }

    /// <summary>One decoded GIF frame.</summary>
    public sealed record GifFrameData(Texture Texture, int Duration, int LoopCount);

    /// <summary>
    /// Gates Info and LogMemory only; warnings and errors are logged regardless.
    /// </summary>
    public static bool LoggingEnabled { get; set; } = true;

    /// <summary>
    /// Holds running loads only. An entry leaves before its result is published, so a call made
    /// after that starts a new load.
    /// </summary>
    private static readonly ConcurrentDictionary<string, InFlight> _ongoingDownloads = new(StringComparer.Ordinal);

    /// <summary>Yields a handle holding one use of the url (each caller its own handle), or null with the use released.</summary>
    public static async Task<AnimatedMediaHandle?> LoadWithHandle(string? url, CacheType cacheType, bool resizeAnimated, int targetHeight)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("[UnifiedMediaLoader] URL is null or empty");
            return null;
        }
        // Taken before the first await, so the url already counts as in use while it loads. From
        // here each exit must either pass this use to a handle, whose Dispose returns it, or call
        // UnCount.
        ZibbetImageLoader.Count(url);
        try
        {
            // The still road keeps an animation's first frame in the memory cache; the media road decodes it whole.
            if (SessionImageLoader.IsInCache(url) && await TryLoadFromMemoryCache(url) is { IsFirstFrameOfAnimation: false } cached)
            {
                Info("[UnifiedMediaLoader] Loaded from memory cache: " + url);
                // A cache hit gets a SharedMedia of its own with one holder. Several such handles
                // may wrap the same texture, because Release leaves a still alone while the memory
                // cache holds it under the url.
                return new AnimatedMediaHandle(url, SharedMedia.Still(url, cached), holders: 1);
            }
            if (!_ongoingDownloads.TryGetValue(url, out var entry))
            {
                var created = new InFlight();
                // GetOrAdd returns whichever entry is in the map; the load starts only when that
                // is the one just created, which keeps it to one download per url.
                entry = _ongoingDownloads.GetOrAdd(url, created);
                // Counted before the load starts: LoadAndProcessMedia runs synchronously up to its
                // first incomplete await, and if it finished there the holder count would miss
                // this caller.
                entry.Waiters++;
                if (ReferenceEquals(entry, created)) LoadAndProcessMedia(url, cacheType, created, resizeAnimated, targetHeight).Forget("[UnifiedMediaLoader] LoadAndProcessMedia");
            }
            else
            {
                // A joiner shares the result made with the first caller's cacheType,
                // resizeAnimated and targetHeight; its own values are not used.
                entry.Waiters++;
            }
            var media = await entry.Source.Task;
            // Leaves holders at 0, so the constructor does not touch the count that the load has
            // already set for all waiters.
            if (media != null) return new AnimatedMediaHandle(url, media);
            ZibbetImageLoader.UnCount(url);
            return null;
        }
        catch (Exception e)
        {
            // A failed load's exception reaches each waiter here through Source, and each gives
            // back its own use.
            ZibbetImageLoader.UnCount(url);
            Log.Error("[UnifiedMediaLoader] Failed to load media: " + url + " - " + e.Message);
            return null;
        }
    }

    /// <summary>The format by magic bytes; a RIFF/WEBP file is animated when "ANIM" appears anywhere from offset 12 to
    /// n − 5 (a plain scan, not a chunk walk).</summary>
    public static MediaType DetectMediaType(byte[]? b)
    {
        // Twelve bytes are needed because the WEBP test reads up to index 11.
        if (b == null || b.Length < 12) return MediaType.Unknown;
        var n = b.Length;
        // Accepts GIF87a and GIF89a. A GIF with a single frame is reported as animated too and
        // takes the frame decoder's road.
        if (b[0] == 'G' && b[1] == 'I' && b[2] == 'F' && b[3] == '8' && (b[4] == '9' || b[4] == '7') && b[5] == 'a') return MediaType.AnimatedGif;
        if (b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'E' && b[10] == 'B' && b[11] == 'P')
        {
            // Below 17 bytes the scan has no position to try: with n = 17 it tests only i = 12,
            // reading bytes 12 to 15.
            if (n < 17) return MediaType.StaticImage;
            for (var i = 12; i <= n - 5; i++)
                if (b[i] == 'A' && b[i + 1] == 'N' && b[i + 2] == 'I' && b[i + 3] == 'M') return MediaType.AnimatedWebP;
            return MediaType.StaticImage;
        }
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A) return MediaType.StaticImage;
        if (b[0] == 0xFF && b[1] == 0xD8) return MediaType.StaticImage;
        return MediaType.Unknown;
    }

    /// <summary>
    /// Passes its outcome to the waiters through entry.Source: a result, null for a logged failure,
    /// or the exception.
    /// </summary>
    private static async Task LoadAndProcessMedia(string url, CacheType cacheType, InFlight entry, bool resizeAnimated, int targetHeight)
    {
        SharedMedia? result = null;
        try
        {
            Info("[UnifiedMediaLoader] Downloading media: " + url);
            var bytes = await DownloadRawData(url);
            if (bytes is not { Length: > 0 })
            {
                Log.Error("[UnifiedMediaLoader] Failed to download data: " + url);
            }
            else
            {
                var type = DetectMediaType(bytes);
                Info(string.Format(CultureInfo.InvariantCulture, "[UnifiedMediaLoader] Detected media type: {0} for {1}", type, url));
                switch (type)
                {
                    case MediaType.StaticImage:
                        // The downloaded bytes served only to tell the format; a still is loaded
                        // again by url through PersistentImageLoader.
                        result = await ProcessStaticImage(url, cacheType);
                        break;
                    case MediaType.AnimatedWebP:
                        result = await ProcessAnimatedWebP(url, bytes, resizeAnimated, targetHeight);
                        break;
                    case MediaType.AnimatedGif:
                        result = await ProcessAnimatedGif(url, bytes, resizeAnimated, targetHeight);
                        break;
                    default:
                        Log.Error("[UnifiedMediaLoader] Unknown or unsupported media type: " + url);
                        break;
                }
            }
            // Removed and counted in one step, so no caller joins after the holders are fixed.
            _ongoingDownloads.TryRemove(url, out _);
            // Must precede TrySetResult: a handle disposed before the count was set would release
            // the frames under the other waiters.
            result?.SetHolders(entry.Waiters);
            entry.Source.TrySetResult(result);
        }
        catch (Exception e)
        {
            Log.Error("[UnifiedMediaLoader] Exception during media processing: " + url + " - " + e.Message);
            _ongoingDownloads.TryRemove(url, out _);
            // Non-null only when the throw came after a processor returned; its frames are then
            // destroyed here.
            result?.DestroyUnclaimed();
            entry.Source.TrySetException(e);
        }
        finally
        {
            // Matches key and value, so an entry that a newer load has put under the same url
            // stays.
            _ongoingDownloads.TryRemove(new KeyValuePair<string, InFlight>(url, entry));
        }
    }

    private static async Task<byte[]?> DownloadRawData(string url)
    {
        // These three results throw and others return null; in both cases the caller of
        // LoadWithHandle ends with null.
        var response = await WebRequests.GetAsync(url);
        if (response.Succeeded) return response.Body;
        if (response.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError)
            throw new IOException(response.Error);
        Info("[UnifiedMediaLoader] Download failed: " + url + " - " + response.Error);
        return null;
    }

    private static async Task<SharedMedia?> ProcessStaticImage(string url, CacheType cacheType)
    {
        var texture = await PersistentImageLoader.Load(url, cacheType);
        if (texture == null) return null;
        // StoreOrGet may dispose the loaded texture in favour of one already cached, so only its
        // return value may be used.
        return SharedMedia.Still(url, SessionImageLoader.StoreOrGet(url, texture));
    }

    private static Task<Texture?> TryLoadFromMemoryCache(string url) => MemoryCacheLookup.TryLoad(url, "[UnifiedMediaLoader]");

    private static async Task<SharedMedia?> ProcessAnimatedWebP(string url, byte[] bytes, bool resizeAnimated, int targetHeight)
    {
        // Names the textures the catch block must dispose. Until the callback runs, the routine
        // owns them and cleans up itself.
        Texture?[] frames = [];
        try
        {
            Info("[UnifiedMediaLoader] Processing animated WebP: " + url);
            int[]? durations = null;
            var loopCount = 0;
            // Makes two textures per frame: 7 frames take four steps (2, 2, 2, 1) and the callback
            // comes on the fifth, before RunAsync returns.
            await FrameSteps.RunAsync(AnimatedWebP.CreateTexturesCoroutine(bytes, 2, (t, d, l) =>
            {
                frames = t;
                durations = d;
                loopCount = l;
            }, linear: false, makeNoLongerReadable: true));
            LogMemory("original WebP frames", frames);
            if (resizeAnimated && frames.Length > 0 && frames[0] is { } first)
            {
                // Keeps the aspect ratio, with halves going to the even number: 300x200 at height
                // 99 gives 148.5, so 148.
                var targetWidth = (int)Math.Round((double)first.Width / first.Height * targetHeight, MidpointRounding.ToEven);
                Info(string.Format(CultureInfo.InvariantCulture, "[UnifiedMediaLoader] Resizing {0} WebP frames from {1}x{2} to {3}x{4}",
                    frames.Length, first.Width, first.Height, targetWidth, targetHeight));
                var source = frames;
                // Emptied before the call, so if the scaler throws the catch block does not
                // dispose the sources handed to it.
                frames = [];
                frames = await HighQualityScalerLanczos3.ScaleTexturesAsync(source, targetWidth, targetHeight, 2, true) ?? [];
                LogMemory("resized WebP frames", frames);
            }
            Info(string.Format(CultureInfo.InvariantCulture, "[UnifiedMediaLoader] Successfully processed WebP: {0} ({1} frames)", url, frames.Length));
            return SharedMedia.Animated(url, frames.OfType<Texture>().ToList(), durations, loopCount, AnimatedMediaHandle.MediaType.AnimatedWebP);
        }
        catch (Exception e)
        {
            foreach (var frame in frames) frame?.Dispose();
            Log.Error("[UnifiedMediaLoader] Failed to process animated WebP: " + url + " - " + e.Message
                + (e.InnerException is { } inner ? " (" + inner.Message + ")" : ""));
            return null;
        }
    }

    private static async Task<SharedMedia?> ProcessAnimatedGif(string url, byte[] bytes, bool resizeAnimated, int targetHeight)
    {
        try
        {
            Info("[UnifiedMediaLoader] Processing animated GIF: " + url);
            var data = await ProcessGifData(bytes, resizeAnimated, targetHeight);
            if (data is not { Count: > 0 })
            {
                Log.Error("[UnifiedMediaLoader] Failed to decode GIF frames: " + url);
                return null;
            }
            var frames = data.Select(f => f.Texture).ToList();
            var durations = data.Select(f => f.Duration).ToArray();
            // ProcessGifData gives each frame a loop count of 0, so the result is 0, which the
            // handle treats as endless.
            var loopCount = data.Max(f => f.LoopCount);
            LogMemory("GIF frames", frames);
            Info(string.Format(CultureInfo.InvariantCulture, "[UnifiedMediaLoader] Successfully processed GIF: {0} ({1} frames)", url, frames.Count));
            return SharedMedia.Animated(url, frames, durations, loopCount, AnimatedMediaHandle.MediaType.AnimatedGif);
        }
        catch (Exception e)
        {
            Log.Error("[UnifiedMediaLoader] Failed to process animated GIF: " + url + " - " + e.Message);
            return null;
        }
    }

    private static async Task<List<GifFrameData>?> ProcessGifData(byte[] bytes, bool resizeAnimated, int targetHeight)
    {
        try
        {
            using var stream = new MemoryStream(bytes);
            var loader = new GifFrameLoader();
            // Begin copies the stream before its worker starts, so the stream's disposal does not
            // affect decoding. It must also precede the polling below, since State stays
            // InProgress until it has run. For GIFs targetHeight limits the longer side; 2048 has
            // no effect while ShrinkToFit is false.
            loader.Begin(stream, new GifDecoderSettings(UseAtlas: false, MaxTextures: 200, ShrinkToFit: resizeAnimated,
                MaxTextureSize: resizeAnimated ? targetHeight : 2048, ExcludeFirstFrame: false,
                CacheFolder: PersistentImageLoader.TemporaryCachePath + "/GIFCache"));
            while (loader.State == GifLoadState.InProgress) await FrameTask.NextFrame();
            if (loader.State != GifLoadState.Succeeded || !loader.TakeTextures())
            {
                Log.Error("[UnifiedMediaLoader] GIF loading failed");
                return null;
            }
            var frames = new List<GifFrameData>();
            // FrameCount is 0 until TakeTextures has run. As a float, 0.03 s gives about
            // 29.9999993 ms; the added 0.001 makes the cast yield 30, not 29.
            for (var i = 0; i < loader.FrameCount; i++)
            {
                if (loader.GetTexture(i) is not { } texture) continue;
                // Delays are whole centiseconds: the float's error must not cost a millisecond.
                frames.Add(new GifFrameData(texture, (int)(loader.GetDelaySeconds(i) * 1000.0 + 1e-3), 0));
            }
            return frames;
        }
        catch (Exception e)
        {
            Log.Error("[UnifiedMediaLoader] GIF processing error: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Estimates 4 bytes per pixel, as the memory cache does: ten 64x64 frames give 163,840 bytes,
    /// logged as 0.16 MB.
    /// </summary>
    private static void LogMemory(string what, IReadOnlyCollection<Texture?> frames)
    {
        if (!LoggingEnabled) return;
        var bytes = unchecked(frames.Sum(f => f == null ? 0 : f.Width * f.Height * 4));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[UnifiedMediaLoader] Total memory usage of {0} {1}: {2:F2} MB ({3:N0} bytes)",
            frames.Count, what, bytes / 1048576.0, bytes));
    }

    private static void Info(string line)
    {
        if (LoggingEnabled) Log.Info(line);
    }

    /// <summary>Forgets loads in flight (tests only).</summary>
    private static void ResetStatics() => _ongoingDownloads.Clear();

    private sealed class InFlight
    {
        public readonly TaskCompletionSource<SharedMedia?> Source = FrameTask.CreateCompletionSource<SharedMedia?>();
        /// <summary>
        /// Becomes the holder count when the load ends, so it must equal the number of handles that
        /// will be made.
        /// </summary>
        public int Waiters;
    }
}
