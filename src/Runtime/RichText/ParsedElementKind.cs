/*
 * Sorts parsed elements for their readers: RichText.StripTags turns LineBreak into '\n', Sprite
 * into U+FFFC and the rest into their codepoint.
 */
namespace Runtime.RichText;

internal enum ParsedElementKind
{
    Character,
    Sprite,
    LineBreak,
}
