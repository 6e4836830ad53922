using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.RichText;
using Client.Backend.Config;

namespace Client.Media.Scaling;

/// <summary>
/// The desktop stand-in for the device gallery: an overlay listing the image files of one folder (PNG, JPEG, GIF,
/// WebP; at most <see cref="MaxListed"/>, by name). Clicking a name picks it, Cancel or Escape gives null; either
/// way the chooser answers once and destroys itself.
/// </summary>
public sealed class ImageFileChooser : Component
{
    public const int MaxListed = 12;
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".gif", ".webp"];

    private Action<string?>? _onDone;
    private bool _answered;

    public string Title { get; set; } = "Choose a picture";
    public IReadOnlyList<string> Files { get; private set; } = [];

    /// <summary>Image files directly in the folder, by name; none when it does not exist.</summary>
    public static IReadOnlyList<string> ListImages(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.OrdinalIgnoreCase)
            .Take(MaxListed)
            .ToList();
    }

    /// <summary>The folder the chooser opens: $XDG_PICTURES_DIR, else ~/Pictures, else the home folder.</summary>
    public static string DefaultFolder()
    {
        var pictures = LaunchEnvironment.Current.PicturesFolder;
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folder = Path.Combine(home, "Pictures");
        return Directory.Exists(folder) ? folder : home;
    }

    public static ImageFileChooser Open(string folder, string title, Action<string?> onDone)
    {
        var obj = new SceneObject("Image File Chooser");
        var chooser = obj.AddComponent<ImageFileChooser>(c =>
        {
            c.Title = string.IsNullOrEmpty(title) ? c.Title : title;
            c.Files = ListImages(folder);
            c._onDone = onDone;
        });
        chooser.BuildOverlay();
        return chooser;
    }

    public void Choose(int index)
    {
        if (index >= 0 && index < Files.Count) Answer(Files[index]);
    }

    public void Cancel() => Answer(null);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Cancel();
    }

    protected override void OnDestroy()
    {
        // Closed by its scene without a choice: the caller still gets its one answer.
        if (!_answered) Answer(null);
    }

    private void Answer(string? path)
    {
        if (_answered) return;
        _answered = true;
        _onDone?.Invoke(path);
        if (IsAlive) SceneObject.Destroy(SceneObject);
    }

    private void BuildOverlay()
    {
        // A prompt over the whole screen: above the document screens that open it.
        SceneObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(405, 720);
            c.AboveDocuments = true;
        });
        var panel = new SceneObject("Panel", SceneObject);
        panel.AddComponent<RectTransform>(r => r.Stretch(20f, 60f, 20f, 60f));
        panel.AddComponent<UIImage>(i => i.Color = new Color(0.05f, 0.07f, 0.11f, 0.94f));
        Row(panel, Title, 0, null, bold: true);
        for (var i = 0; i < Files.Count; i++)
        {
            var index = i;
            Row(panel, Path.GetFileName(Files[i]), i + 1, () => Choose(index), bold: false);
        }
        Row(panel, Files.Count == 0 ? "No pictures here · Cancel" : "Cancel", Files.Count + 1, Cancel, bold: true);
    }

    private static void Row(SceneObject panel, string text, int row, Action? onClick, bool bold)
    {
        var obj = new SceneObject("Row " + row, panel);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -12f - row * 40f);
            r.SizeDelta = new Vector2(-24f, 34f);
        });
        if (onClick != null)
        {
            var background = obj.AddComponent<UIImage>(i => i.Color = new Color(0.16f, 0.2f, 0.28f, 1f));
            obj.AddComponent<UIButton>(b =>
            {
                b.TargetGraphic = background;
                b.OnClick += onClick;
            });
        }
        var label = new SceneObject("Label", obj);
        label.AddComponent<RectTransform>(r => r.Stretch(10f, 4f, 10f, 4f));
        label.AddComponent<RichTextLabel>(l =>
        {
            l.FontSize = bold ? 18f : 16f;
            l.Color = Color.FromHex("#F2F4F8");
            l.Text = bold ? "<b>" + text + "</b>" : text;
            l.RaycastTarget = false;
        });
    }
}
