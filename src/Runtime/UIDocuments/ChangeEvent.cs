namespace Runtime.UIDocuments;

/// <summary>A field's value changed through the player or through its value setter.</summary>
public sealed class ChangeEvent<T> : UIEvent
{
    public T? PreviousValue { get; init; }
    public T? NewValue { get; init; }
}
