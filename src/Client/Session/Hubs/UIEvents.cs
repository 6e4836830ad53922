namespace Client.Session.Hubs;

/// <summary>
/// The app-wide interface events: every per-view raise of <see cref="LocalUIEvents"/> is repeated here whatever
/// the view's mode, so sound and music hear the panels of every view. Two events exist only here.
/// </summary>
internal static class UIEvents
{
    /// <summary>The in-game menu opened.</summary>
    public static event Action? OnMenuOpened;
    /// <summary>The in-game menu closed.</summary>
    public static event Action? OnMenuClosed;
    /// <summary>The shop panel opened.</summary>
    public static event Action? OnShopOpened;
    /// <summary>The shop panel closed.</summary>
    public static event Action? OnShopClosed;
    /// <summary>The run-information panel was asked to open.</summary>
    public static event Action? OnSessionInfoOpenClicked;
    /// <summary>The run-information panel was asked to close.</summary>
    public static event Action? OnSessionInfoCloseClicked;
    /// <summary>The claim button of the block result receipt was pressed.</summary>
    public static event Action? OnClaimRewardClicked;
    /// <summary>The deck view was asked to open.</summary>
    public static event Action? OnShowDeckClicked;
    /// <summary>The deck view was asked to close.</summary>
    public static event Action? OnHideDeckClicked;
    /// <summary>The deck view's mode switch was pressed.</summary>
    public static event Action? OnDeckShowModeChanged;
    /// <summary>Spectator refresh was pressed.</summary>
    public static event Action? OnSpectatorRefreshClicked;
    /// <summary>Spectator search was pressed.</summary>
    public static event Action? OnSpectatorSearchClicked;
    /// <summary>Spectator previous was pressed.</summary>
    public static event Action? OnSpectatorPreviousClicked;
    /// <summary>Spectator next was pressed.</summary>
    public static event Action? OnSpectatorNextClicked;
    /// <summary>Spectator replay was pressed.</summary>
    public static event Action? OnSpectatorReplayClicked;
    /// <summary>Spectator exit was pressed.</summary>
    public static event Action? OnSpectatorExitClicked;
    /// <summary>One of the spectator buttons replay, previous or next was pressed.</summary>
    public static event Action? OnSpectatorNavigateClicked;
    /// <summary>Spectating ended and the live game was restored.</summary>
    public static event Action? OnObserverExitClicked;

    public static void RaiseMenuOpened() => OnMenuOpened?.Invoke();

    public static void RaiseMenuClosed() => OnMenuClosed?.Invoke();

    public static void RaiseShopOpened() => OnShopOpened?.Invoke();

    public static void RaiseShopClosed() => OnShopClosed?.Invoke();

    public static void RaiseSessionInfoOpen() => OnSessionInfoOpenClicked?.Invoke();

    public static void RaiseSessionInfoClose() => OnSessionInfoCloseClicked?.Invoke();

    public static void RaiseClaimRewardClicked() => OnClaimRewardClicked?.Invoke();

    public static void RaiseShowDeckClicked() => OnShowDeckClicked?.Invoke();

    public static void RaiseHideDeckClicked() => OnHideDeckClicked?.Invoke();

    public static void RaiseDeckShowModeChangeClicked() => OnDeckShowModeChanged?.Invoke();

    public static void RaiseSpectatorRefreshClicked() => OnSpectatorRefreshClicked?.Invoke();

    public static void RaiseSpectatorSearchClicked() => OnSpectatorSearchClicked?.Invoke();

    public static void RaiseOnSpectatorPreviousClicked() => OnSpectatorPreviousClicked?.Invoke();

    public static void RaiseOnSpectatorNextClicked() => OnSpectatorNextClicked?.Invoke();

    public static void RaiseSpectatorReplayClicked() => OnSpectatorReplayClicked?.Invoke();

    public static void RaiseSpectatorExitClicked() => OnSpectatorExitClicked?.Invoke();

    public static void RaiseSpectatorNavigateClicked() => OnSpectatorNavigateClicked?.Invoke();

    public static void RaiseObserverExitClicked() => OnObserverExitClicked?.Invoke();
}
