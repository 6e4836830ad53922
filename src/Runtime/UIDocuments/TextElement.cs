using System.Numerics;
using Runtime.Geometry;
using Runtime.Text;

namespace Runtime.UIDocuments;

/// <summary>
/// An element that shows text with the runtime's fonts: font ("font", a <see cref="FontLibrary"/> name), size,
/// colour, alignment ("text-align") and wrapping ("white-space") come from its style. Text is drawn as given:
/// right-to-left text must be shaped and ordered before it is assigned.
/// </summary>
public class TextElement : VisualElement
{
    private string _text = "";

    public TextElement()
    {
        PickingMode = PickingMode.Ignore;
    }

    public virtual string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>The text as it is shown (fields mask it).</summary>
    protected virtual string DisplayText => _text;

    public Font ResolvedFont => FontLibrary.Get(ResolvedStyle.Font);

    protected internal override Vector2? MeasureContent(float maxWidth)
    {
        var text = DisplayText;
        // An empty text element that holds children (a button with an icon and a label) sizes to them.
        if (text.Length == 0 && HierarchyChildren.Count > 0) return null;
        var font = ResolvedFont;
        var size = ResolvedStyle.FontSize;
        if (text.Length == 0) return new Vector2(0, size);
        var shown = Wrapped(text, font, size, maxWidth);
        var m = font.Measure(shown, size);
        return new Vector2(MathF.Ceiling(m.X), MathF.Ceiling(m.Y));
    }

    protected internal override void DrawContent(UIDrawContext context)
    {
        var text = DisplayText;
        if (text.Length == 0) return;
        var content = ContentRect;
        var font = ResolvedFont;
        var size = ResolvedStyle.FontSize;
        var shown = Wrapped(text, font, size, content.Width);
        var measured = font.Measure(shown, size);
        var anchor = ResolvedStyle.TextAlign;
        var column = (int)anchor % 3;
        var place = TextLayout.Place(content, measured, anchor);
        context.Text(shown, new Vector2(content.X, place.Y), font, size, ResolvedStyle.Color, column * 0.5f, content.Width);
    }

    /// <summary>The content box in local units (inside borders and padding).</summary>
    public Rect ContentRect
    {
        get
        {
            var s = ResolvedStyle;
            var refW = Parent is { HasLayout: true } p ? p.Layout.Width : float.NaN;
            var l = s.BorderLeftWidth + s.PaddingLeft.Resolve(refW, 0);
            var t = s.BorderTopWidth + s.PaddingTop.Resolve(refW, 0);
            var r = s.BorderRightWidth + s.PaddingRight.Resolve(refW, 0);
            var b = s.BorderBottomWidth + s.PaddingBottom.Resolve(refW, 0);
            return new Rect(l, t, Math.Max(0, Layout.Width - l - r), Math.Max(0, Layout.Height - t - b));
        }
    }

    private WrapMemo _wrap;

    private string Wrapped(string text, Font font, float size, float maxWidth) =>
        ResolvedStyle.WhiteSpace == WhiteSpace.Normal && !float.IsNaN(maxWidth) && maxWidth > 0 ? _wrap.Wrap(font, text, size, 0f, maxWidth + 0.5f) : text;
}
