namespace Runtime.Text.Shaping;

/// <summary>Which engine <see cref="ArabicShaper"/> uses.</summary>
public enum ArabicShapingBackend
{
    /// <summary>HarfBuzz over the shaping font, glyphs mapped back through the font's cmap.</summary>
    HarfBuzz,
    /// <summary>The built-in joining tables.</summary>
    Table,
}
