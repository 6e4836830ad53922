/*
 * Creates canvas objects in layers, each builder adding to the one below it. Box makes a placed
 * rectangle, Image and Label put a graphic or text on such a box, and Button combines an image
 * with a caption that fills it. Text settings from Label and Caption meet in Fill, so a change
 * there reaches both kinds of text.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Gameplay;

/// <summary>Builders of the game panels' canvas pieces: boxes, rich-text labels and buttons with a caption.</summary>
internal static class PanelUi
{
    /// <summary>
    /// Both anchors take the same point, so the box does not stretch with its parent and SizeDelta
    /// gives its full size. Without a pivot it is centred on the anchor.
    /// </summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
        });
    }

    /// <summary>
    /// The graphic goes on the box's own object, so children added to the image's SceneObject are
    /// laid out within it.
    /// </summary>
    public static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 size, string color, float cornerRadius)
    {
        var rect = Box(parent, name, anchor, size);
        return rect.SceneObject.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex(color);
            i.CornerRadius = cornerRadius;
        });
    }

    public static RichTextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize,
        string color, bool bold = false, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var rect = Box(parent, name, anchor, size);
        return Fill(rect.SceneObject, text, fontSize, Color.FromHex(color), bold, alignment);
    }

    /// <summary>A label filling its parent.</summary>
    public static RichTextLabel Caption(SceneObject parent, string text, float fontSize, Color color, bool bold = true)
    {
        var obj = new SceneObject("Text", parent);
        // Stretching ties the text area to the parent, so a caption needs no size of its own.
        obj.AddComponent<RectTransform>(r => r.Stretch());
        return Fill(obj, text, fontSize, color, bold, HorizontalAlignment.Center);
    }

    private static RichTextLabel Fill(SceneObject obj, string text, float fontSize, Color color, bool bold, HorizontalAlignment alignment) =>
        obj.AddComponent<RichTextLabel>(l =>
        {
            // A label that is not bold keeps the font it was created with. Label defaults to that,
            // Caption to bold.
            if (bold) l.FontName = FontLibrary.BoldName;
            l.FontSize = fontSize;
            l.Color = color;
            l.HorizontalAlignment = alignment;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.Text = text;
        });

    /// <summary>
    /// Returns the caption beside the button because it is a separate child, which callers recolour
    /// on their own when the button's state changes.
    /// </summary>
    public static (UIButton Button, RichTextLabel Text) Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size,
        string color, string textColor, float fontSize = 15f)
    {
        var image = Image(parent, name, anchor, size, color, 8f);
        var button = image.SceneObject.AddComponent<UIButton>(b => b.TargetGraphic = image);
        return (button, Caption(image.SceneObject, text, fontSize, Color.FromHex(textColor)));
    }
}
