/*
 * Tells apart the two kinds of text element, character and sprite.
 */
namespace Runtime.RichText;

public enum TextElementType
{
    Character = 0,
    Sprite = 1,
}
