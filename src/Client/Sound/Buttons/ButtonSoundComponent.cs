using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.UIDocuments;

namespace Client.Sound.Buttons;

/// <summary>
/// What the button sound components share: the button they hear, and its pointer enter, press and click also while
/// it is not interactable. The button is the canvas button on the component's object, or a document element handed
/// to <see cref="element"/> before the component wakes (a disabled element counts as not interactable; its click is
/// a press and release over it, since the document refuses it the click itself). Main thread only.
/// </summary>
public abstract class ButtonSoundComponent : Component, ICanvasPointerHandler
{
    public UIButton? button;

    /// <summary>A document element to hear in place of a canvas button; set before the component wakes.</summary>
    public VisualElement? element;

    private bool _elementPressed;

    /// <summary>A canvas button or a document element is known.</summary>
    protected bool HasButton => button != null || element != null;

    /// <summary>The button takes clicks (a canvas button's flag, a document element's enabled state).</summary>
    protected bool IsInteractable => button?.Interactable ?? element?.EnabledInHierarchy ?? false;

    /// <summary>The prefix of this component's messages.</summary>
    protected string Prefix => $"[{GetType().Name}] ";

    protected override void Awake()
    {
        if (element == null) button ??= GetComponent<UIButton>();
        if (!HasButton)
        {
            OnNoButton();
            return;
        }
        if (element is { } e) Hear(e);
        OnButtonFound();
    }

    /// <summary>No button on the object: by default an error naming the object.</summary>
    protected virtual void OnNoButton() => Log.Error($"{Prefix}{SceneObject.Name} has no button");

    protected virtual void OnButtonFound() { }

    /// <summary>The hover sound, when the scene has an effect player and the button is interactable.</summary>
    protected void PlayHoverWhenInteractable()
    {
        if (SFXPlayer.Instance is { } player && HasButton && IsInteractable) player.PlayButtonHoverSFX();
    }

    protected virtual void OnEntered() { }

    protected virtual void OnPressed() { }

    protected virtual void OnClicked() { }

    private void Hear(VisualElement e)
    {
        Subscribe<Action<PointerEnterEvent>>(_ => OnEntered(), e.RegisterCallback, e.UnregisterCallback);
        Subscribe<Action<PointerDownEvent>>(_ =>
        {
            _elementPressed = true;
            OnPressed();
        }, e.RegisterCallback, e.UnregisterCallback);
        Subscribe<Action<PointerUpEvent>>(_ =>
        {
            bool over = (e.PseudoStates & PseudoStates.Hover) != 0;
            if (_elementPressed && over && !e.EnabledInHierarchy) OnClicked();
            _elementPressed = false;
        }, e.RegisterCallback, e.UnregisterCallback);
        Subscribe<Action<ClickEvent>>(_ => OnClicked(), e.RegisterCallback, e.UnregisterCallback);
    }

    void ICanvasPointerHandler.OnPointerEnter() => OnEntered();

    void ICanvasPointerHandler.OnPointerExit() { }

    void ICanvasPointerHandler.OnPointerDown() => OnPressed();

    void ICanvasPointerHandler.OnPointerUp() { }

    void ICanvasPointerHandler.OnPointerClick() => OnClicked();
}
