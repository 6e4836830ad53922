using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// Forwards the UI event system's pointer and selection callbacks as plain events; an optional canvas button
/// gates hover and click.
/// </summary>
internal sealed class InteractableHandler : Component, ICanvasPointerHandler, ISelectionHandler
{
    public UIButton? _button;

    public event Action? OnHover;
    public event Action? OnClick;
    public event Action? OnUnHover;
    public event Action? OnSelectEvent;
    public event Action? OnDeselectEvent;

    public void OnPointerEnter()
    {
        if (_button == null || (_button.IsActiveAndEnabled && _button.Interactable)) OnHover?.Invoke();
    }

    public void OnPointerExit() => OnUnHover?.Invoke();

    public void OnPointerClick()
    {
        if (_button != null && !_button.Interactable) return;
        OnClick?.Invoke();
    }

    public void OnPointerDown() => UIEventSystem.Current?.SetSelectedGameObject(SceneObject);

    public void OnPointerUp() { }

    public void OnSelect(PointerEventData? eventData) => OnSelectEvent?.Invoke();

    public void OnDeselect(PointerEventData? eventData) => OnDeselectEvent?.Invoke();
}
