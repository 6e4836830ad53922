/*
 * Pairs a control kind with its button or key; InputAction.Sample switches on Kind and reads only
 * the matching field, so the other just keeps its default.
 */
namespace Runtime.Input;

/// <summary>One control an <see cref="InputAction"/> listens to.</summary>
public readonly record struct InputBinding(InputBindingKind Kind, PointerButton Button = PointerButton.Left, Key Key = Key.None)
{
    public static InputBinding Pointer => new(InputBindingKind.PointerPosition);
    public static InputBinding Wheel => new(InputBindingKind.Wheel);
    public static InputBinding Of(PointerButton button) => new(InputBindingKind.PointerButton, button);
    public static InputBinding Of(Key key) => new(InputBindingKind.Key, Key: key);

    /// <summary>
    /// Wheel has no arm of its own, so a newly added kind would also print as scroll.
    /// </summary>
    public override string ToString() => Kind switch
    {
        InputBindingKind.PointerPosition => "<Pointer>/position",
        InputBindingKind.PointerButton => $"<Pointer>/{Button}Button",
        InputBindingKind.Key => $"<Keyboard>/{Key}",
        _ => "<Pointer>/scroll",
    };
}
