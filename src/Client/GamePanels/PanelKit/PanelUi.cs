using System.Numerics;
using Client.Presentation.Widgets;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.PanelKit;

/// <summary>
/// Builders of every game panel's canvas pieces: placed rectangles, nine-slice and flat faces, texts, sprite and flat
/// buttons, and the pieces of a panel's frame (face, slide, close cross).
/// </summary>
internal static class PanelUi
{
    public static readonly Color TextColor = Color.FromHex("#F1ECDF");
    public static readonly Color DimText = Color.FromHex("#A9B0C0");
    public static readonly Color GoldText = Color.FromHex("#F5C842");
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A rectangle anchored at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>; its pivot is
    /// the anchor's point unless given.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = pivot ?? anchor;
            r.SizeDelta = size;
            r.AnchoredPosition = offset;
        });
        return obj;
    }

    public static SceneObject Stretched(SceneObject parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r => r.Stretch(left, bottom, right, top));
        return obj;
    }

    /// <summary>A nine-slice face on the object.</summary>
    public static UIImage Face(SceneObject obj, Texture texture, bool raycast = true) => obj.AddComponent<UIImage>(i =>
    {
        i.Texture = texture;
        i.Border = PanelArt.Border;
        i.RaycastTarget = raycast;
    });

    /// <summary>A rounded rectangle of one colour, centred on <paramref name="anchor"/>.</summary>
    public static UIImage Flat(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color, float cornerRadius) =>
        Node(parent, name, anchor, size, pivot: Centre).AddComponent<UIImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });

    /// <summary>A rich-text line filling its parent.</summary>
    public static RichTextLabel Rich(SceneObject parent, string name, string text, float fontSize, Color color,
        HorizontalAlignment alignment = HorizontalAlignment.Center, bool bold = true) =>
        Line(Stretched(parent, name), text, fontSize, color, alignment, bold);

    /// <summary>A rich-text line in a box of its own, centred on <paramref name="anchor"/>.</summary>
    public static RichTextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize, Color color,
        bool bold = false, HorizontalAlignment alignment = HorizontalAlignment.Center) =>
        Line(Node(parent, name, anchor, size, pivot: Centre), text, fontSize, color, alignment, bold);

    private static RichTextLabel Line(SceneObject obj, string text, float fontSize, Color color, HorizontalAlignment alignment, bool bold) =>
        ScreenTexts.Follow(obj.AddComponent<RichTextLabel>(l =>
        {
            l.FontName = bold ? FontLibrary.BoldName : null;
            l.Settings = l.Settings with
            {
                FontSize = fontSize,
                HorizontalAlignment = alignment,
                VerticalAlignment = VerticalAlignment.Middle,
                WordWrap = false,
            };
            l.Color = color;
            l.Sprites = PanelSprites.Atlas;
            l.Text = text;
        }));

    public static UILabel Text(SceneObject parent, string name, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var obj = Stretched(parent, name);
        return ScreenTexts.Follow(obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.FontName = bold ? FontLibrary.BoldName : null;
        }));
    }

    /// <summary>The chain laid over a control an attack locks, centred on it; hidden until the lock shows it.</summary>
    public static SceneObject Chain(SceneObject parent, Vector2 size, bool shown = false)
    {
        var chain = Node(parent, "Chain", Centre, size);
        chain.AddComponent<UIImage>(i =>
        {
            i.Texture = PanelArt.Chain;
            i.RaycastTarget = false;
        });
        chain.SetActive(shown);
        return chain;
    }

    /// <summary>A button showing <paramref name="face"/> with a caption; its colours stay white so only the sprites speak.</summary>
    public static UIButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Texture face, string caption,
        float fontSize = 15f, Color? captionColor = null)
    {
        var obj = Node(parent, name, anchor, size, offset);
        Face(obj, face);
        if (caption.Length > 0) Rich(obj, "Caption", caption, fontSize, captionColor ?? Color.FromHex("#1B1F2B"));
        return obj.AddComponent<UIButton>(b =>
        {
            b.NormalColor = b.HighlightedColor = b.PressedColor = b.DisabledColor = Color.White;
            b.NormalSprite = face;
        });
    }

    /// <summary>A button of one colour centred on <paramref name="anchor"/>, its caption filling it; the colour tints on hover and press.</summary>
    public static (UIButton Button, RichTextLabel Text) FlatButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size,
        Color color, Color captionColor, float fontSize = 15f)
    {
        var image = Flat(parent, name, anchor, size, color, 8f);
        var button = image.SceneObject.AddComponent<UIButton>(b => b.TargetGraphic = image);
        return (button, Rich(image.SceneObject, "Text", caption, fontSize, captionColor));
    }

    /// <summary>A panel's frame: the panel face placed on the canvas.</summary>
    public static SceneObject Frame(SceneObject canvas, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var root = Node(canvas, name, anchor, size, offset);
        Face(root, PanelArt.Panel);
        return root;
    }

    /// <summary>Slides the frame between its closed and its open place.</summary>
    public static SlidingPanel Sliding(SceneObject frame, Vector3 closed, Vector3 opened) => frame.AddComponent<SlidingPanel>(p =>
    {
        p._closedPos = closed;
        p._openedPos = opened;
    });

    /// <summary>The close cross in the frame's top right corner.</summary>
    public static UIButton CloseButton(SceneObject frame, Vector2 size, Vector2 offset, float fontSize) =>
        Button(frame, "Close Button", new Vector2(1f, 1f), size, offset, PanelArt.Button(PanelArt.Ruby), "×", fontSize, Color.White);
}
