namespace Runtime.UIDocuments;

/// <summary>
/// The vertical scroller of a <see cref="ScrollView"/>: its value is the view's scroll offset, between
/// <see cref="LowValue"/> (0, the top) and <see cref="HighValue"/> (the content's overflow). Setting
/// <see cref="Value"/> scrolls the view (clamped); <see cref="ValueChanged"/> fires on the main thread whenever the
/// offset changes, whatever moved it (wheel, drag, layout, code).
/// </summary>
public sealed class Scroller
{
    private readonly ScrollView _view;

    internal Scroller(ScrollView view) => _view = view;

    public float Value
    {
        get => _view.ScrollOffset;
        set => _view.ScrollOffset = value;
    }

    public float LowValue => 0f;

    public float HighValue => _view.MaxOffset;

    /// <summary>Raised with the new value after the offset changed.</summary>
    public event Action<float>? ValueChanged;

    internal void Raise(float value) => ValueChanged?.Invoke(value);
}
