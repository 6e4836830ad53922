using Runtime.Core;
using Runtime.Input;

namespace Runtime.Canvas;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters and Backspace edit <see cref="Text"/> while it
/// is focused, Enter submits (raises <see cref="OnSubmit"/> with the text) and leaves focus.
/// </summary>
public sealed class UIInputField : Component, ICanvasPointerHandler
{
    private string _text = "";

    public bool IsFocused { get; private set; }
    public int CharacterLimit { get; set; }

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public void Focus() => IsFocused = true;

    /// <summary>Submits the current text as the player pressing Enter does.</summary>
    public void Submit()
    {
        IsFocused = false;
        OnSubmit?.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        foreach (var c in Input.Input.TypedCharacters)
            if (c >= 32) Text += char.ConvertFromUtf32(c);
        if (Input.Input.GetKeyDown(Key.Backspace) && _text.Length > 0) Text = _text[..^1];
        if (Input.Input.GetKeyDown(Key.Enter)) Submit();
    }

    protected override void OnDisable() => IsFocused = false;

    void ICanvasPointerHandler.OnPointerEnter() { }
    void ICanvasPointerHandler.OnPointerExit() { }
    void ICanvasPointerHandler.OnPointerDown() { }
    void ICanvasPointerHandler.OnPointerUp() { }
    void ICanvasPointerHandler.OnPointerClick() => Focus();
}
