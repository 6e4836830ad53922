/*
 * Selects which Input state InputAction.Sample reads for a binding.
 */
namespace Runtime.Input;

public enum InputBindingKind
{
    PointerPosition,
    PointerButton,
    Key,
    Wheel,
}
