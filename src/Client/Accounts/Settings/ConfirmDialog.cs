/*
 * Ask stores one pending action and shows the object; Confirm and Cancel, wired to the buttons in
 * Awake, empty that slot and hide it, and a later Ask replaces an unanswered action.
 */
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Accounts.Settings;

/// <summary>A yes/no question over the panel: confirm runs the asked action once, cancel drops it.</summary>
public sealed class ConfirmDialog : Component
{
    private Action? _onConfirm;

    public UIButton? ConfirmButton { get; set; }
    public UIButton? CancelButton { get; set; }

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        if (ConfirmButton is { } confirm) Own(Subscription.Of<Action>(Confirm, h => confirm.OnClick += h, h => confirm.OnClick -= h));
        if (CancelButton is { } cancel) Own(Subscription.Of<Action>(Cancel, h => cancel.OnClick += h, h => cancel.OnClick -= h));
    }

    public void Ask(Action onConfirm)
    {
        _onConfirm = onConfirm;
        SceneObject.SetActive(true);
    }

    public void Confirm()
    {
        // The slot is emptied and the dialog hidden before the action runs, so an action that
        // calls Ask again keeps its new question on screen.
        var action = _onConfirm;
        _onConfirm = null;
        SceneObject.SetActive(false);
        action?.Invoke();
    }

    public void Cancel()
    {
        _onConfirm = null;
        SceneObject.SetActive(false);
    }
}
