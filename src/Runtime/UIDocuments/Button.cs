namespace Runtime.UIDocuments;

/// <summary>A clickable element with a text; <see cref="Clicked"/> fires on each click (press and release over it)
/// and on Enter or Space while it has the focus.</summary>
public class Button : TextElement
{
    public Button()
    {
        PickingMode = PickingMode.Position;
        Focusable = true;
        AddToClassList("ovik-platform-button");
        RegisterCallback<ClickEvent>(_ => OnClicked());
        RegisterCallback<KeyDownEvent>(e =>
        {
            if (e.Key is Input.Key.Enter or Input.Key.Space) OnClicked();
        });
    }

    public Button(Action clicked) : this() => Clicked += clicked;

    public event Action? Clicked;

    private void OnClicked() => Clicked?.Invoke();
}
