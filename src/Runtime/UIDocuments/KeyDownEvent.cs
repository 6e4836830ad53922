using Runtime.Input;

namespace Runtime.UIDocuments;

/// <summary>A key went down (or a character was typed, with <see cref="Key"/> None) while the target had the focus.</summary>
public sealed class KeyDownEvent : UIEvent
{
    public Key Key { get; init; }

    /// <summary>The typed character, 0 for a plain key press.</summary>
    public int Character { get; init; }

    public bool Shift { get; init; }
    public bool Control { get; init; }
}
