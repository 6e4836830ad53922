/*
 * Builds canvas objects under a parent the caller passes in, and hands back the new object or
 * component so the caller can go on setting it up. Node and Stretched lay the rectangle, while
 * Rich, Text, Chain and Button start from one of those two and add their component to it. Face
 * works the other way round, dressing an object that already exists, which is how Button gets its
 * background. Nothing is remembered between calls; the fixed colours are the only fields.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Art;

/// <summary>Builders of the panels' canvas objects: placed rectangles, nine-slice faces, texts and sprite buttons.</summary>
internal static class PanelUi
{
    public static readonly Color TextColor = Color.FromHex("#F1ECDF");
    public static readonly Color DimText = Color.FromHex("#A9B0C0");
    public static readonly Color GoldText = Color.FromHex("#F5C842");

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent (pivot at the same point), moved by <paramref name="offset"/>.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            // Anchors and pivot are one point, so the size is absolute and the offset runs between
            // like points: with anchor (1, 0.5) and offset (-10, 0) the right edge lies 10 inside
            // the parent's right edge, whatever the parent's size.
            r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
            r.SizeDelta = size;
            r.AnchoredPosition = offset;
        });
        return obj;
    }

    /// <summary>
    /// The rectangle follows its parent's size, inset by the four margins; with the defaults of 0
    /// it covers the parent.
    /// </summary>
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

    /// <summary>
    /// The label spans the whole parent, so the alignment is taken against the parent's rectangle.
    /// Wrapping is off, so a text too long for the parent is not broken into lines.
    /// </summary>
    public static RichTextLabel Rich(SceneObject parent, string name, string text, float fontSize, Color color,
        HorizontalAlignment alignment = HorizontalAlignment.Center, bool bold = true)
    {
        var obj = Stretched(parent, name);
        return obj.AddComponent<RichTextLabel>(l =>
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
        });
    }

    public static UILabel Text(SceneObject parent, string name, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var obj = Stretched(parent, name);
        return obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.FontName = bold ? FontLibrary.BoldName : null;
        });
    }

    /// <summary>The chain laid over a control an attack locks, centred on it; hidden until the lock shows it.</summary>
    public static SceneObject Chain(SceneObject parent, Vector2 size, bool shown = false)
    {
        var chain = Node(parent, "Chain", new Vector2(0.5f, 0.5f), size);
        chain.AddComponent<UIImage>(i =>
        {
            i.Texture = PanelArt.Chain;
            // The pointer passes through the chain, so it does not block the control beneath;
            // refusing input is up to whoever shows the chain.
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
        // An empty caption creates no label child, so code looking for "Caption" must allow for
        // its absence.
        if (caption.Length > 0) Rich(obj, "Caption", caption, fontSize, captionColor ?? Color.FromHex("#1B1F2B"));
        return obj.AddComponent<UIButton>(b =>
        {
            b.NormalColor = b.HighlightedColor = b.PressedColor = b.DisabledColor = Color.White;
            b.NormalSprite = face;
        });
    }
}
