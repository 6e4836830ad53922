/*
 * Numbers the buttons as indexes into Input's arrays and raylib's MouseButton values.
 */
namespace Runtime.Input;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
