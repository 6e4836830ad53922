/*
 * Loads pictures through a replaceable loader and passes them to an image and an animation player.
 * Update turns a ticked flag into a call of the matching Test method, which starts StaticAsync or
 * AnimatedAsync and keeps the task in Running. Both work on currentHandle: they dispose the
 * previous handle, await the new one and show its frames. OnDestroy releases the handle that is
 * left.
 */
using Client.Media.Caches;
using Client.Media.Loading;
using Client.Media.Players;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.DevTools.MediaTests;

/// <summary>
/// Tries the media loader on a still picture, an animated WebP and an animated GIF: each ticked trigger loads its
/// address (permanent cache, height 128), shows the first frame and plays the animation. The component owns the
/// handle of its last load.
/// </summary>
public sealed class TestAnimatedMediaLoader : Component
{
    private const string Prefix = "[TestAnimatedMediaLoader] ";

    public string staticImageUrl = "", animatedWebPUrl = "", animatedGifUrl = "";
    public UIRawImage? testImage;
    public AnimatedFramesPlayer? animatedPlayer;
    public bool testStaticImage, testAnimatedWebP, testAnimatedGif;
    /// <summary>
    /// Null until a load succeeds, and again after a load that returned null. The scene's caption
    /// reads it to tell what is loaded.
    /// </summary>
    public AnimatedMediaHandle? currentHandle;

    /// <summary>The loader; the media road's unless replaced (tests).</summary>
    internal Func<string, Task<AnimatedMediaHandle?>> Load { get; set; } =
        static url => ZibbetImageLoader.LoadMediaWithHandle(url, CacheType.Permanent, false, 128);

    /// <summary>The last test started (tests await it).</summary>
    internal Task? Running { get; private set; }

    protected override void Update()
    {
        if (testStaticImage)
        {
            // Cleared before the load starts, so one tick makes one load; left set, it would start
            // another at each update.
            testStaticImage = false;
            TestLoadStaticImage();
        }
        if (testAnimatedWebP)
        {
            testAnimatedWebP = false;
            TestLoadAnimatedWebP();
        }
        if (testAnimatedGif)
        {
            testAnimatedGif = false;
            TestLoadAnimatedGif();
        }
    }

    protected override void OnDestroy()
    {
        currentHandle?.Dispose();
        // Cleared so that later readers find no handle rather than a disposed one.
        currentHandle = null;
    }

    public void TestLoadStaticImage() => Running = StaticAsync();

    public void TestLoadAnimatedWebP() => Running = AnimatedAsync(animatedWebPUrl, "WebP");

    public void TestLoadAnimatedGif() => Running = AnimatedAsync(animatedGifUrl, "GIF");

    private async Task StaticAsync()
    {
        Log.Info(Prefix + "Testing static image loading...");
        try
        {
            currentHandle?.Dispose();
            currentHandle = await Load(staticImageUrl);
            if (currentHandle != null)
            {
                Log.Info(Prefix + $"Loaded static image: {currentHandle.Type}");
                if (testImage != null) testImage.Texture = currentHandle.GetFirstFrame();
                // An animation left running by an earlier test would go on replacing the still
                // picture when the player draws to the same image.
                animatedPlayer?.Stop();
            }
            else
            {
                Log.Error(Prefix + "Failed to load static image");
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed load ends as a log line and Running completes normally; a cancellation is
            // not caught and leaves Running cancelled.
            Log.Error(Prefix + "Error loading static image: " + e.Message);
        }
    }

    /// <summary>
    /// The kind serves only the log texts. The format is not compared with it, so an animated GIF
    /// at the WebP address plays as well.
    /// </summary>
    private async Task AnimatedAsync(string url, string kind)
    {
        Log.Info(Prefix + $"Testing animated {kind} loading...");
        try
        {
            currentHandle?.Dispose();
            currentHandle = await Load(url);
            // Two outcomes go to the else branch: no handle, and a handle with a still picture,
            // such as a PNG at the GIF address.
            if (currentHandle is { IsAnimated: true } handle)
            {
                Log.Info(Prefix + $"Loaded animated {kind}: {handle.Type} with {handle.AnimatedFrames?.Count ?? 0} frames");
                if (animatedPlayer != null)
                {
                    // Frames, durations and loop count must reach the player before Play, as it
                    // was given none earlier.
                    animatedPlayer.Initialize(handle.AnimatedFrames, handle.FrameDurations, handle.LoopCount);
                    animatedPlayer.Play();
                }
                // Set apart from the player, so the first frame shows even when no player is
                // assigned.
                if (testImage != null) testImage.Texture = handle.GetFirstFrame();
            }
            else
            {
                // A handle that is not animated stays the current one.
                Log.Error(Prefix + $"Failed to load animated {kind} or not animated");
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error(Prefix + $"Error loading animated {kind}: " + e.Message);
        }
    }
}
