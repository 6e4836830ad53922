using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>How a rich text is laid out: base size and colour, the box, wrapping, alignment and auto-size.</summary>
public sealed record RichTextSettings
{
    /// <summary>Font size in pixels of text outside size tags.</summary>
    public float FontSize { get; init; } = 24f;

    public Color Color { get; init; } = Color.White;

    /// <summary>Width of the layout box; 0 or less means unbounded (no wrapping, alignment against the widest line).</summary>
    public float Width { get; init; }

    /// <summary>Height of the layout box; 0 or less means unbounded (text hangs from the top edge at y = 0).</summary>
    public float Height { get; init; }

    public bool WordWrap { get; init; } = true;

    public HorizontalAlignment HorizontalAlignment { get; init; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;

    /// <summary>Extra pixels between characters, at the base size (scaled with the size of each character).</summary>
    public float CharacterSpacing { get; init; }

    /// <summary>Extra pixels between lines.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Shrinks (or grows) the font size, between the two limits, until the text fits the box.</summary>
    public bool AutoSize { get; init; }

    public float AutoSizeMin { get; init; } = 8f;

    public float AutoSizeMax { get; init; } = 72f;

    /// <summary>Extra advance of bold glyphs, as a fraction of their size (faux bold draws the glyph twice).</summary>
    public float BoldSpacing { get; init; } = 0.05f;

    /// <summary>Slant of italic glyphs in degrees (faux italic shears the quad).</summary>
    public float ItalicSlant { get; init; } = 12f;
}
