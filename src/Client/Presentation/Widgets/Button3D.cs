using Client.Presentation.Pointer3D;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>
/// A button made of a 3D object: every release that reaches its <see cref="Interactable3D"/>, short or long,
/// raises <see cref="OnClickEvent"/> while <see cref="Enabled"/>, else <see cref="OnDisabledClickEvent"/>.
/// </summary>
public sealed class Button3D : Component
{
    private Interactable3D? _interactable;
    private Button3DVisuals? _visuals;
    private bool _enabled = true;

    public event Action? OnClickEvent;
    public event Action? OnDisabledClickEvent;

    /// <summary>Whether a click counts; not the component's own enabled flag.</summary>
    public new bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    protected override void Start()
    {
        _interactable ??= GetComponent<Interactable3D>();
        _visuals ??= GetComponent<Button3DVisuals>();
        if (_interactable == null) return;
        _visuals?.Initialize(_interactable);
        var interactable = _interactable;
        Subscribe<Action<Interactable3D, bool>>(OnPointerUp, h => interactable.PointerUpEvent += h, h => interactable.PointerUpEvent -= h);
    }

    private void OnPointerUp(Interactable3D interactable, bool longClick)
    {
        if (_enabled) OnClickEvent?.Invoke();
        else OnDisabledClickEvent?.Invoke();
    }
}
