/*
 * Bit flags for a character's style, so Bold | Italic is 3 and Normal is no bit set.
 */
namespace Runtime.RichText;

[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
