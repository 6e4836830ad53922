using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// Forwards the UI event system's pointer and selection callbacks as plain events; an optional canvas button
/// gates hover and click. On a 3D hit area the table's 3D pointer is what reaches the object: its target there
/// (<see cref="_pointerTarget"/>) hands over enter, exit, a release that ended no drag (the click) and deselect.
/// </summary>
public sealed class InteractableHandler : Component, ICanvasPointerHandler, ISelectionHandler
{
    public UIButton? _button;

    /// <summary>The 3D pointer's target on the same hit area, when the handler sits on a 3D object.</summary>
    public Interactable3D? _pointerTarget;

    public event Action? OnHover;
    public event Action? OnClick;
    public event Action? OnUnHover;
    public event Action? OnSelectEvent;
    public event Action? OnDeselectEvent;

    protected override void OnEnable()
    {
        if (_pointerTarget is not { } target) return;
        SubscribeWhileEnabled<Action<Interactable3D>>(_ => OnPointerEnter(), h => target.PointerEnterEvent += h, h => target.PointerEnterEvent -= h);
        SubscribeWhileEnabled<Action<Interactable3D>>(_ => OnPointerExit(), h => target.PointerExitEvent += h, h => target.PointerExitEvent -= h);
        // Any release that ends no drag counts: on a slow frame a quick tap can last past the short-click threshold.
        SubscribeWhileEnabled<Action<Interactable3D, bool>>((t, _) =>
        {
            if (!t.WasDragged) OnPointerClick();
        }, h => target.PointerUpEvent += h, h => target.PointerUpEvent -= h);
        // The target also reports losing the selection when it is switched off while selected.
        SubscribeWhileEnabled<Action<Interactable3D>>(_ => OnDeselectEvent?.Invoke(), h => target.DeselectEvent += h, h => target.DeselectEvent -= h);
    }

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

    public void OnDeselect(PointerEventData? eventData)
    {
        // With a pointer target its deselect is the one handed over; the event system calls both.
        if (_pointerTarget == null) OnDeselectEvent?.Invoke();
    }
}
