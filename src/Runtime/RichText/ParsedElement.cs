using Runtime.Rendering;

namespace Runtime.RichText;

/// <summary>One shown element of a parsed rich text with the style in force where it stands.</summary>
internal readonly record struct ParsedElement(
    ParsedElementKind Kind,
    int Codepoint,
    int SourceIndex,
    Color Color,
    float SizeFactor,
    FontStyles Style,
    float LineHeightValue,
    bool LineHeightIsPercent,
    int SpriteIndex)
{
    public bool HasLineHeight => LineHeightValue > 0;
}
