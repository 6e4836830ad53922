/*
 * Builds the scene's camera, canvas, six captioned picture frames and status line, but loads no
 * media itself. Card makes each frame and returns its image, which Build passes with the status
 * label to MediaLabController. That component finds the files when it starts and fills the images
 * as each load finishes, so the frames have no picture until then.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Runtime.Text;

namespace Client.DevTools;

/// <summary>
/// Developer scene for the media roads: four zibbet pictures of the embedded engine's object store (PNG, JPEG, and
/// the first frames of a GIF and a WebP) on the still road through the memory and disk caches, and the GIF and the
/// WebP playing on the media road below them.
/// </summary>
public static class MediaLab
{
    public const string SceneName = "media-lab";

    /// <summary>
    /// Each string is both a caption and the key MediaLabController looks up in its FindKeys
    /// result, so a renamed slot must be renamed there too or it is skipped.
    /// </summary>
    public static readonly string[] StillSlots = ["PNG", "JPEG", "GIF", "WebP"];

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#141A26"));

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        LabParts.Label(canvasObject, "Title", "Media lab", new Vector2(12f, -10f), 26f, FontLibrary.BoldName);

        var stills = new UIRawImage[StillSlots.Length];
        // i % 2 picks the column and i / 2 the row: i = 3 lands at (210, -274). Frames are 202
        // high, so a row step of 218 leaves a gap of 16.
        for (var i = 0; i < StillSlots.Length; i++)
            stills[i] = Card(canvasObject, "Still " + StillSlots[i], StillSlots[i], new Vector2(14f + i % 2 * 196f, -56f - i / 2 * 218f), new Vector2(180f, 180f));
        var gif = Card(canvasObject, "Animated GIF", "GIF plays", new Vector2(14f, -492f), new Vector2(180f, 180f));
        var webp = Card(canvasObject, "Animated WebP", "WebP plays", new Vector2(210f, -492f), new Vector2(180f, 180f));

        var status = LabParts.Label(canvasObject, "Status", "loading…", new Vector2(12f, -694f), 15f, null);
        // Added last because it needs the images and label above. The controller indexes Stills by
        // StillSlots position, so both must keep the same length and order.
        scene.CreateObject("Media Lab").AddComponent<MediaLabController>(c =>
        {
            c.Stills = stills;
            c.AnimatedGif = gif;
            c.AnimatedWebP = webp;
            c.Status = status;
        });
    }

    private static UIRawImage Card(SceneObject canvas, string name, string caption, Vector2 topLeft, Vector2 size)
    {
        // The extra 22 units hold the caption: of 202, the picture gets 172 and the caption 18,
        // with 4 between them.
        var frame = LabParts.TopLeft(canvas, name, topLeft, size + new Vector2(0f, 22f));
        frame.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#E9E4D8");
            i.CornerRadius = 8f;
            i.RaycastTarget = false;
        });
        var picture = new SceneObject("Picture", frame);
        picture.AddComponent<RectTransform>(r => r.Stretch(6f, 24f, 6f, 6f));
        var image = picture.AddComponent<UIRawImage>(i => i.RaycastTarget = false);
        var label = new SceneObject("Caption", frame);
        label.AddComponent<RectTransform>(r => r.Stretch(8f, 2f, 8f, size.Y + 2f));
        label.AddComponent<RichTextLabel>(l =>
        {
            l.FontSize = 15f;
            l.Color = Color.FromHex("#2B1D0A");
            l.Text = caption;
        });
        return image;
    }
}
