namespace Runtime.RichText;

/// <summary>
/// Metrics of one glyph at the metrics' base size, in pixels: the pen advance, and the glyph box relative to the
/// pen position on the baseline (<see cref="OffsetX"/> right, <see cref="Top"/> up from the baseline).
/// </summary>
public readonly record struct GlyphInfo(float Advance, float OffsetX, float Top, float Width, float Height);
