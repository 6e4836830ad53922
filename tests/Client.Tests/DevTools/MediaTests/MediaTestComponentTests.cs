using System.Text.Json;
using Client.DevTools.MediaTests;
using Client.Media.Loading;
using Client.Tests.Presentation;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Media;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.DevTools.MediaTests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the camera
/// override is static and the frame loop is driven by hand.
/// </summary>
[Collection(PresentationLoopCollection.Name)]
public sealed class MediaTestComponentTests : IDisposable
{
    private readonly PresentationLoop _loop = new();
    /// <summary>
    /// One pixel of four bytes is enough, since the tests compare texture identity and size, not
    /// content.
    /// </summary>
    private static Texture Pixel(string name) => Texture.FromPixels(1, 1, new byte[4], name);

    /// <summary>
    /// The camera override is static and would outlive the test, so it is cleared even for tests
    /// that never set it.
    /// </summary>
    public void Dispose()
    {
        CameraDevices.Override = null;
        _loop.Dispose();
    }

    [Fact]
    public void Triggers_ticked_in_one_frame_start_the_still_webp_and_gif_tests_in_that_order_and_clear_themselves()
    {
        var asked = new List<string>();
        var loader = new SceneObject("Loader").AddComponent<TestAnimatedMediaLoader>(l =>
        {
            (l.staticImageUrl, l.animatedWebPUrl, l.animatedGifUrl) = ("still", "webp", "gif");
            l.Load = url =>
            {
                // Recording the address before answering null shows the order of the loads even
                // though none of them yields a handle.
                asked.Add(url);
                return Task.FromResult<AnimatedMediaHandle?>(null);
            };
            // All three triggers are set before the first frame, so a single tick has to handle
            // them together.
            l.testStaticImage = l.testAnimatedWebP = l.testAnimatedGif = true;
        });
        _loop.Frames(1);
        Assert.Equal(["still", "webp", "gif"], asked);
        Assert.False(loader.testStaticImage || loader.testAnimatedWebP || loader.testAnimatedGif);
    }

    [Fact]
    public void A_webp_address_serving_a_still_picture_is_reported_and_its_handle_kept_until_the_next_load_disposes_it()
    {
        // The handle holds one still texture, so the WebP load succeeds but has nothing to
        // animate.
        var still = new AnimatedMediaHandle("webp", Pixel("still"));
        var image = new SceneObject("Image").AddComponent<UIRawImage>();
        var loader = new SceneObject("Loader").AddComponent<TestAnimatedMediaLoader>(l =>
        {
            l.testImage = image;
            l.Load = _ => Task.FromResult<AnimatedMediaHandle?>(still);
        });
        _loop.Frames(1);
        using var capture = LogCapture.Start();
        loader.TestLoadAnimatedWebP();
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == "[TestAnimatedMediaLoader] Failed to load animated WebP or not animated");
        // The rejected handle stays owned by the loader although the image shows nothing; dropping
        // the reference here would leave its texture undisposed.
        Assert.Same(still, loader.currentHandle);
        Assert.Null(image.Texture);
        // The next load throws, which shows that the old handle is released even when no new one
        // replaces it.
        loader.Load = _ => throw new IOException("gone");
        loader.TestLoadStaticImage();
        Assert.True(still.IsDisposed);
        Assert.Contains(capture.Entries, e => e.Message == "[TestAnimatedMediaLoader] Error loading static image: gone");
    }

    [Fact]
    public void An_animated_gif_plays_in_the_player_and_shows_its_first_frame()
    {
        var frames = new List<Texture> { Pixel("a"), Pixel("b") };
        // Two frames of 100 ms each; the frame count reappears in the expected log message.
        var handle = new AnimatedMediaHandle("gif", frames, [100, 100], 0, AnimatedMediaHandle.MediaType.AnimatedGif);
        var image = new SceneObject("Image").AddComponent<UIRawImage>();
        // The player sits on the image's object, not the loader's, so destroying the loader later
        // leaves the player in place.
        var player = image.SceneObject.AddComponent<Client.Media.Players.AnimatedFramesPlayer>(p => p.targetUI = image);
        var loader = new SceneObject("Loader").AddComponent<TestAnimatedMediaLoader>(l =>
        {
            l.testImage = image;
            l.animatedPlayer = player;
            l.Load = _ => Task.FromResult<AnimatedMediaHandle?>(handle);
        });
        _loop.Frames(1);
        using var capture = LogCapture.Start();
        loader.TestLoadAnimatedGif();
        Assert.Contains(capture.Entries, e => e.Message == "[TestAnimatedMediaLoader] Loaded animated GIF: AnimatedGif with 2 frames");
        Assert.True(player.IsPlaying);
        Assert.Same(frames[0], image.Texture);
        // The loader owns the handle: destroying its object must dispose the frames, and the extra
        // frame lets the destruction take effect.
        SceneObject.Destroy(loader.SceneObject);
        _loop.Frames(1);
        Assert.True(handle.IsDisposed);
    }

    /// <summary>
    /// Zero and negative values are covered, once in the width and once in the height, so a check
    /// of only one side would fail a case.
    /// </summary>
    [Theory]
    [InlineData(0, 256, "[TextureScalerTest] Target size must be > 0.")]
    [InlineData(256, -1, "[TextureScalerTest] Target size must be > 0.")]
    public void The_scaler_test_refuses_a_size_that_is_not_positive(int width, int height, string error)
    {
        var target = new SceneObject("Target").AddComponent<UIRawImage>();
        using var capture = LogCapture.Start();
        var test = target.SceneObject.AddComponent<TextureScalerTest>(t =>
        {
            t.sourceTexture = Pixel("source");
            t.targetSize = (width, height);
        });
        _loop.Frames(1);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == error);
        Assert.Null(target.Texture);
        // Both the target and the result stay null, so the refusal comes before any texture is
        // made.
        Assert.Null(test.Result);
    }

    [Fact]
    public void Without_the_scaler_shaders_the_scaler_test_falls_back_to_a_bilinear_copy()
    {
        var target = new SceneObject("Target").AddComponent<UIRawImage>();
        using var capture = LogCapture.Start();
        target.SceneObject.AddComponent<TextureScalerTest>(t =>
        {
            t.sourceTexture = Pixel("source");
            t.targetSize = (8, 4);
            // A null result stands for missing shaders and forces the fallback path.
            t.Lanczos = (_, _, _, _) => null;
        });
        // A second component with no source runs in the same frame; its message must appear
        // without disturbing the first one's fallback.
        new SceneObject("No source").AddComponent<TextureScalerTest>();
        _loop.Frames(1);
        Assert.Contains(capture.Entries, e => e.Message == "[TextureScalerTest] Lanczos3 shaders not found, fallback to simple bilinear blit.");
        Assert.Contains(capture.Entries, e => e.Message == "[TextureScalerTest] Source Texture is not assigned.");
        // The fallback still honours the target size: a 1 by 1 source becomes 8 by 4.
        Assert.Equal((8, 4), (target.Texture!.Width, target.Texture.Height));
    }

    [Fact]
    public void The_visuals_test_warns_about_an_empty_list_waits_its_delay_and_dresses_the_card_without_a_media_id()
    {
        using var capture = LogCapture.Start();
        // The media list is left empty on purpose, so the warning appears and the card is later
        // dressed with an empty media id.
        var test = new SceneObject("Card").AddComponent<VisualsTest>(v => v._delay = 0.5f);
        _loop.Frames(2);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message == "VisualsTest: No media IDs provided in the list!");
        Assert.Null(test.LastDressed);
        // Two frames fall short of the half-second delay; six more carry the component past it.
        _loop.Frames(6);
        Assert.NotNull(test.LastDressed);
        Assert.Equal("", test.LastDressed!.fileS3Id);
        test._mediaIDList = ["a", "b", "c"];
        // The list is filled only now and the pick is called by hand; the seed makes it
        // repeatable, yet the test accepts any of the three ids.
        test.Random = new Random(1);
        test.SelectRandomMediaId();
        Assert.Contains(test._selectedMediaID, test._mediaIDList);
        Assert.Contains(capture.Entries, e => e.Message == $"VisualsTest: Selected media ID '{test._selectedMediaID}' from 3 options");
    }

    [Fact]
    public void Without_a_camera_the_camera_test_says_so_and_leaves_the_preview_empty()
    {
        // An empty device list gives the same result on machines with and without a real camera.
        CameraDevices.Override = () => [];
        var preview = new SceneObject("Preview").AddComponent<UIRawImage>();
        using var capture = LogCapture.Start();
        var camera = new SceneObject("Camera").AddComponent<DeviceCamera>(c => c.cameraPreview = preview);
        _loop.Frames(1);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == "No camera detected on this device!");
        Assert.Null(preview.Texture);
        Assert.Null(camera.webCamTexture);
    }

    [Fact]
    public void The_media_loader_test_downloads_then_converts_the_address_to_frames_128_high()
    {
        var requests = new List<(string Method, string Data)>();
        var test = new SceneObject("Kit").AddComponent<TestMediaLoader>(t =>
        {
            t.url = "http://127.0.0.1:1/a.gif";
            t.Request = (method, data) =>
            {
                requests.Add((method, data));
                // Convert answers with one 40 ms frame, while download answers an empty object,
                // which is why the following convert request carries null bytes.
                return Task.FromResult(method == "convert" ? """{"frames":[{"bytes":null,"delay_ms":40}]}""" : "{}");
            };
        });
        _loop.Frames(1);
        Assert.Equal(("download", """{"url":"http://127.0.0.1:1/a.gif"}"""), requests[0]);
        // The whole JSON text is compared, so property order and the explicit null width are part
        // of the contract; only the height is fixed, at 128.
        Assert.Equal(("convert", """{"bytes":null,"url":"http://127.0.0.1:1/a.gif","resize":{"output_width":null,"output_height":128}}"""), requests[1]);
        Assert.Equal(40, test.LastResult!.frames.Single().delay_ms);
    }

    [Fact]
    public void The_media_kit_stand_in_converts_a_gif_to_frames_of_the_asked_height_with_their_times_and_refuses_other_bytes()
    {
        // Each frame covers the full 20 by 10 picture, hence 200 pixel bytes, and GIF delays count
        // hundredths of a second.
        var gif = new Runtime.Tests.Media.GifBuilder(20, 10)
            .Frame(0, 0, 20, 10, new byte[200], delayCs: 5)
            .Frame(0, 0, 20, 10, new byte[200], delayCs: 12)
            .Build();
        var result = MediaKitStandIn.Convert(gif, new ResizeOptions { output_height = 128 });
        // Delays are converted from hundredths to milliseconds: 5 becomes 50 and 12 becomes 120.
        Assert.Equal([50, 120], result.frames.Select(f => f.delay_ms));
        var first = StillImageDecoder.Decode(result.frames[0].bytes!);
        // The width follows the aspect ratio: 20 * 128 / 10 = 256.
        Assert.Equal((256, 128), (first.Width, first.Height));
        Assert.Throws<InvalidDataException>(() => MediaKitStandIn.Convert([1, 2, 3, 4], null));
        var answer = MediaKitStandIn.AnswerAsync("download", """{"url":"https://example.org/a.png"}""");
        // The task is not awaited, so it must already have failed on return; its exception is an
        // aggregate, and the real cause is the inner one.
        Assert.IsType<ArgumentException>(answer.Exception?.InnerException);
        Assert.Contains("\"delay_ms\":50", JsonSerializer.Serialize(result));
    }
}
