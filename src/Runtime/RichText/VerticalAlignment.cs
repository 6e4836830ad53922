/*
 * Names three vertical placements with fixed values from 0 to 2.
 */
namespace Runtime.RichText;

public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
