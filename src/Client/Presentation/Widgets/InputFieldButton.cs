using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>A submit button that becomes usable once a non-empty entry has been submitted in its input field.</summary>
internal sealed class InputFieldButton : Component
{
    public UIInputField? _inputField;
    public UIButton? _submitButton;

    protected override void Start()
    {
        if (_submitButton != null) _submitButton.Interactable = false;
        if (_inputField is { } field) Subscribe<Action<string>>(OnSubmit, h => field.OnSubmit += h, h => field.OnSubmit -= h);
    }

    private void OnSubmit(string text)
    {
        if (_submitButton != null) _submitButton.Interactable = !string.IsNullOrEmpty(text);
    }
}
