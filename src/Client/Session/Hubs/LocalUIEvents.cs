using Client.Session.Game;

namespace Client.Session.Hubs;

/// <summary>
/// The interface events of one game view, made by its <see cref="BlockSessionContext"/>. Every raise calls the
/// view's listeners and then, always, the same event on <see cref="UIEvents"/>. Nothing is caught: a failing
/// listener ends the raise before the static hub.
/// </summary>
public sealed class LocalUIEvents
{
    /// <summary>The in-game menu opened.</summary>
    public event Action? OnMenuOpened;
    /// <summary>The in-game menu closed.</summary>
    public event Action? OnMenuClosed;
    /// <summary>The shop panel opened.</summary>
    public event Action? OnShopOpened;
    /// <summary>The shop panel closed.</summary>
    public event Action? OnShopClosed;
    /// <summary>The run-information panel was asked to open.</summary>
    public event Action? OnSessionInfoOpenClicked;
    /// <summary>The run-information panel was asked to close.</summary>
    public event Action? OnSessionInfoCloseClicked;
    /// <summary>The claim button of the block result receipt was pressed.</summary>
    public event Action? OnClaimRewardClicked;
    /// <summary>The deck view was asked to open.</summary>
    public event Action? OnShowDeckClicked;
    /// <summary>The deck view was asked to close.</summary>
    public event Action? OnHideDeckClicked;
    /// <summary>The deck view's mode switch was pressed.</summary>
    public event Action? OnDeckShowModeChanged;
    /// <summary>Spectator refresh was pressed.</summary>
    public event Action? OnSpectatorRefreshClicked;
    /// <summary>Spectator search was pressed.</summary>
    public event Action? OnSpectatorSearchClicked;
    /// <summary>Spectator previous was pressed.</summary>
    public event Action? OnSpectatorPreviousClicked;
    /// <summary>Spectator next was pressed.</summary>
    public event Action? OnSpectatorNextClicked;
    /// <summary>Spectator replay was pressed.</summary>
    public event Action? OnSpectatorReplayClicked;
    /// <summary>Spectator exit was pressed.</summary>
    public event Action? OnSpectatorExitClicked;

    public void RaiseMenuOpened()
    {
        OnMenuOpened?.Invoke();
        UIEvents.RaiseMenuOpened();
    }

    public void RaiseMenuClosed()
    {
        OnMenuClosed?.Invoke();
        UIEvents.RaiseMenuClosed();
    }

    public void RaiseShopOpened()
    {
        OnShopOpened?.Invoke();
        UIEvents.RaiseShopOpened();
    }

    public void RaiseShopClosed()
    {
        OnShopClosed?.Invoke();
        UIEvents.RaiseShopClosed();
    }

    public void RaiseSessionInfoOpen()
    {
        OnSessionInfoOpenClicked?.Invoke();
        UIEvents.RaiseSessionInfoOpen();
    }

    public void RaiseSessionInfoClose()
    {
        OnSessionInfoCloseClicked?.Invoke();
        UIEvents.RaiseSessionInfoClose();
    }

    public void RaiseClaimRewardClicked()
    {
        OnClaimRewardClicked?.Invoke();
        UIEvents.RaiseClaimRewardClicked();
    }

    public void RaiseShowDeckClicked()
    {
        OnShowDeckClicked?.Invoke();
        UIEvents.RaiseShowDeckClicked();
    }

    public void RaiseHideDeckClicked()
    {
        OnHideDeckClicked?.Invoke();
        UIEvents.RaiseHideDeckClicked();
    }

    public void RaiseDeckShowModeChangeClicked()
    {
        OnDeckShowModeChanged?.Invoke();
        UIEvents.RaiseDeckShowModeChangeClicked();
    }

    public void RaiseSpectatorRefreshClicked()
    {
        OnSpectatorRefreshClicked?.Invoke();
        UIEvents.RaiseSpectatorRefreshClicked();
    }

    public void RaiseSpectatorSearchClicked()
    {
        OnSpectatorSearchClicked?.Invoke();
        UIEvents.RaiseSpectatorSearchClicked();
    }

    public void RaiseOnSpectatorPreviousClicked()
    {
        OnSpectatorPreviousClicked?.Invoke();
        UIEvents.RaiseOnSpectatorPreviousClicked();
    }

    public void RaiseOnSpectatorNextClicked()
    {
        OnSpectatorNextClicked?.Invoke();
        UIEvents.RaiseOnSpectatorNextClicked();
    }

    public void RaiseSpectatorReplayClicked()
    {
        OnSpectatorReplayClicked?.Invoke();
        UIEvents.RaiseSpectatorReplayClicked();
    }

    public void RaiseSpectatorExitClicked()
    {
        OnSpectatorExitClicked?.Invoke();
        UIEvents.RaiseSpectatorExitClicked();
    }
}
