using Runtime.Geometry;
using Runtime.Rendering;
using Runtime.Text;

namespace Runtime.Canvas;

/// <summary>Text in its rectangle. Sizes are canvas units. Text is drawn as given (shape right-to-left text first).</summary>
public sealed class UILabel : UIGraphic
{
    public UILabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>A <see cref="FontLibrary"/> name; none = the default font.</summary>
    public string? FontName { get; set; }
    public float FontSize { get; set; } = 24f;
    public float Spacing { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>A drop shadow one unit down-right in this colour, when not clear; it fades with the text.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow as drawn: its alpha times the text's drawn alpha, so a faded label leaves no shadow behind.</summary>
    internal Color DrawShadowColor => ShadowColor.WithAlpha(ShadowColor.A * DrawColor.A);

    private WrapMemo _wrap;

    protected internal override void Draw(Rect guiRect, float scale)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var font = FontLibrary.Get(FontName);
        var size = FontSize * scale;
        var spacing = Spacing * scale;
        var text = WordWrap ? _wrap.Wrap(font, Text, size, spacing, guiRect.Width) : Text;
        var shadow = DrawShadowColor;
        if (shadow.A > 0f)
        {
            var offset = MathF.Max(1f, scale);
            Draw2D.Text(text, guiRect with { X = guiRect.X + offset, Y = guiRect.Y + offset }, Alignment, size, shadow, font, spacing);
        }
        Draw2D.Text(text, guiRect, Alignment, size, DrawColor, font, spacing);
    }
}
