using Runtime.Text;

namespace Runtime.Rendering;

/// <summary>How a debug label looks. Copy the default (<see cref="DebugLabels.DefaultStyle"/>) before changing it.</summary>
public sealed class LabelStyle
{
    public LabelStyle()
    {
    }

    public LabelStyle(LabelStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        FontName = other.FontName;
        Background = other.Background;
        WordWrap = other.WordWrap;
        Padding = other.Padding;
    }

    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>A <see cref="FontLibrary"/> name; none = the default font.</summary>
    public string? FontName { get; set; }
    /// <summary>Filled behind the label's rectangle when not clear.</summary>
    public Color Background { get; set; } = Color.Clear;
    public bool WordWrap { get; set; }
    public float Padding { get; set; } = 2f;

    public LabelStyle Copy() => new(this);
}
