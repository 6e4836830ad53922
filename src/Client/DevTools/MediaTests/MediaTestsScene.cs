/*
 * Builds one scene that tries the media code side by side, wiring by hand each test component to
 * an image, an address and a caption. Box makes the captioned frames the tests draw in, and
 * Gradient paints the scaler's source picture. The captions are closures collected during Build;
 * MediaTestsReadout, which gets the whole list, evaluates them at each update and so follows loads
 * that end long after Build has returned. Outside developer mode the build stops after a notice,
 * before the media kit is registered or a test is made.
 */
using System.Numerics;
using Client.CardTable.Data;
using Client.CardTable.Templates;
using Client.CardTable.Visuals;
using Client.Media.Players;
using Client.Media.Upload;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools.MediaTests;

/// <summary>
/// Developer scene of the media test components, on the embedded engine's object store: the media loader on a
/// still, an animated WebP and an animated GIF, the session image cache, the GPU scaler, the media kit's download
/// and conversion, a zibbet card dressed with a random media id, and the camera. Developer runs only.
/// </summary>
public static class MediaTestsScene
{
    public const string SceneName = "media-tests";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 9f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        LabParts.TableCamera(cameraObject, "#141A26");
        LabParts.KeyLight(scene.CreateObject("Key Light"), 0.6f, new Color(0.62f, 0.62f, 0.66f));
        var canvas = SessionUi.Canvas(scene);
        LabParts.Label(canvas, "Title", "Media tests", new Vector2(12f, -10f), 26f, Runtime.Text.FontLibrary.BoldName);
        if (!DeveloperCommands.DeveloperMode)
        {
            LabParts.Label(canvas, "Off", "Developer mode is off: start with --developer.", new Vector2(12f, -60f), 16f, null);
            return;
        }
        // Offered before the tests are added, because TestMediaLoader sends its first download
        // from Start.
        MediaKitStandIn.Register();
        var keys = MediaLabController.FindKeys();
        // A slot without a key gives an empty address instead of throwing, so the scene is still
        // built when a test picture is missing.
        string Url(string slot) => keys.TryGetValue(slot, out var key) ? S3FileUtils.GetS3FileUrl(key, isIssued: true) : "";

        var tests = scene.CreateObject("Media tests");
        var captions = new List<(RichTextLabel Label, Func<string> Text)>();
        var players = new List<AnimatedFramesPlayer>();
        // Boxes are 122 wide and stand 130 apart, which leaves gaps of 8: the columns start at x =
        // 12, 142 and 272.
        foreach (var (slot, column) in new[] { ("PNG", 0), ("WebP", 1), ("GIF", 2) })
        {
            var (image, caption) = Box(canvas, slot, new Vector2(12f + column * 130f, -52f));
            var player = image.SceneObject.AddComponent<AnimatedFramesPlayer>(p =>
            {
                p.targetUI = image;
                // The player has no frames until the loader hands them over, and the loader calls
                // Play itself.
                p.playOnStart = false;
            });
            players.Add(player);
            // The three loaders get the same addresses and differ only in the flag that is set.
            // The flags compare slot names, so a renamed slot must be changed here and in the Url
            // calls too.
            var loader = tests.AddComponent<TestAnimatedMediaLoader>(l =>
            {
                l.staticImageUrl = Url("PNG");
                l.animatedWebPUrl = Url("WebP");
                l.animatedGifUrl = Url("GIF");
                l.testImage = image;
                l.animatedPlayer = player;
                l.testStaticImage = slot == "PNG";
                l.testAnimatedWebP = slot == "WebP";
                l.testAnimatedGif = slot == "GIF";
            });
            // Each pass captures its own loader. The caption reads the handle anew at each call,
            // and a null handle shows as loading.
            captions.Add((caption, () => loader.currentHandle is { } h
                ? h.IsAnimated ? $"{h.Type} {h.AnimatedFrames?.Count ?? 0} frames" : h.Type.ToString()
                : "loading…"));
        }

        var (cached, cachedCaption) = Box(canvas, "Session cache", new Vector2(12f, -222f));
        var still = cached.SceneObject.AddComponent<UIImage>(i => i.PreserveAspect = true);
        // TestImageLoading fills a UIImage, while Box supplies a raw image; the raw one is
        // switched off so that only the UIImage draws on this object.
        cached.Enabled = false;
        var imageTest = tests.AddComponent<TestImageLoading>(t =>
        {
            t.Image = still;
            t.url = Url("JPEG");
        });
        // The box is the test's button.
        cached.SceneObject.Transform.Parent!.SceneObject.AddComponent<UIButton>(b => b.OnClick += imageTest.LoadImage);
        captions.Add((cachedCaption, () => still.Texture is { } t ? $"cache {t.Width}×{t.Height}" : "press to load"));

        // Not stretched, because TextureScalerTest sets the rectangle to the size of its result.
        var (scaled, scaledCaption) = Box(canvas, "Scaler", new Vector2(142f, -222f), stretch: false);
        var scaler = scaled.SceneObject.AddComponent<TextureScalerTest>(s =>
        {
            s.sourceTexture = Gradient();
            // Enlarges the 32×32 gradient 3.5 times, to just the picture area of a box: 122 - 5 -
            // 5 wide and 150 - 33 - 5 high.
            s.targetSize = (112, 112);
            s.targetImage = scaled;
        });
        captions.Add((scaledCaption, () => scaler.Result is { } r ? $"scaled {r.Width}×{r.Height}" : "—"));

        var (kitImage, kitCaption) = Box(canvas, "Media kit", new Vector2(272f, -222f));
        // This loader knows no image; the read-out takes the first frame from its LastResult and
        // puts it into kitImage.
        var kit = tests.AddComponent<TestMediaLoader>(m => m.url = Url("GIF"));
        captions.Add((kitCaption, () => kit.LastResult is { } r ? $"kit {r.frames.Count} frames" : "converting…"));

        var card = SceneObject.Instantiate(CardTemplates.ZibbetCard(), scene.CreateObject("Card"));
        card.Transform.Position = new Vector3(-1.2f, -2.3f, 0f);
        card.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        // The card sways the same way in every run.
        if (card.GetComponentInChildren<Client.CardTable.Motion.CardAnimationVisuals>() is { } motion) motion.tiltRandomness = motion.loopRandomness = 0f;
        var visuals = card.AddComponent<VisualsTest>(v =>
        {
            v._visuals = card.GetComponent<CardVisuals>();
            // The still pictures, and one seeded draw: the scene looks the same in every run.
            v._mediaIDList = [.. new[] { "PNG", "JPEG" }.Where(keys.ContainsKey).Select(slot => keys[slot])];
            // The seed repeats the pick only while the list keeps its length and order, since the
            // draw is an index below the list's count.
            v.Random = new Random(12);
        });
        var camera = LabParts.Label(canvas, "Camera", "", new Vector2(190f, -500f), 14f, null, width: 200f);
        tests.AddComponent<DeviceCamera>();
        // Shows at most eight characters of the id; Math.Min keeps the range valid for a shorter
        // one. The "in 7 s" text repeats the default delay of VisualsTest by hand, so the two must
        // change together.
        captions.Add((camera, () => $"card media {(visuals.LastDressed?.fileS3Id is { } id ? id[..Math.Min(8, id.Length)] : "in 7 s")}\ncamera: {(Runtime.Platform.CameraDevices.Names.Count == 0 ? "none" : "found")}"));
        tests.AddComponent<MediaTestsReadout>(r =>
        {
            r.Captions = captions;
            r.Kit = kit;
            r.KitImage = kitImage;
            r.Players = players;
        });
        tests.AddComponent<PlayingCardsTextures>();
        tests.AddComponent<CardsInfoStorage>();
    }

    /// <summary>
    /// Makes a frame with a picture area and a caption below it. The caption starts as the box's
    /// name and stays so until a caption closure replaces it.
    /// </summary>
    private static (UIRawImage Image, RichTextLabel Caption) Box(SceneObject canvas, string name, Vector2 topLeft, bool stretch = true)
    {
        var frame = LabParts.TopLeft(canvas, name, topLeft, new Vector2(122f, 150f));
        frame.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#E9E4D8");
            i.CornerRadius = 8f;
            i.RaycastTarget = false;
        });
        var picture = new SceneObject("Picture", frame);
        picture.AddComponent<RectTransform>(r =>
        {
            if (stretch)
            {
                r.Stretch(5f, 33f, 5f, 5f);
                return;
            }
            // A picture that takes its own size stands centred in the frame's picture area.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            // With the pivot at the top centre the picture grows downwards and equally to both
            // sides. At 112 high it covers 5 to 117 below the frame's top edge and ends just above
            // the caption at 118.
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -5f);
        });
        var image = picture.AddComponent<UIRawImage>(i => i.RaycastTarget = false);
        var caption = LabParts.Label(frame, "Caption", name, new Vector2(6f, -118f), 11f, null, width: 112f);
        caption.Color = Color.FromHex("#2B1D0A");
        return (image, caption);
    }

    /// <summary>A small coloured gradient for the scaler to enlarge.</summary>
    private static Texture Gradient()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Rows follow one another with four bytes per pixel: x = 3, y = 2 gives (2 * 32 + 3) *
            // 4 = 268.
            var i = (y * size + x) * 4;
            // Dividing by size - 1 lets the last column reach the full 255 (31 * 255 / 31); x = 16
            // gives 131.
            pixels[i] = (byte)(x * 255 / (size - 1));
            pixels[i + 1] = (byte)(y * 255 / (size - 1));
            // Diagonal stripes four pixels wide: x + y = 3 gives 200, 4 gives 60, and 8 starts
            // again at 200. They add hard edges to the smooth red and green ramps.
            pixels[i + 2] = (byte)((x + y) % 8 < 4 ? 200 : 60);
            pixels[i + 3] = 255;
        }
        return Texture.FromPixels(size, size, pixels, "gradient", keepCpuCopy: true);
    }
}
