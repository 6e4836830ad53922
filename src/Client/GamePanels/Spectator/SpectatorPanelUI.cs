using Client.GamePanels.Art;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Spectator;

/// <summary>
/// The bar of a spectator view: replay, search, previous, next and exit. Each click raises the view's event that
/// the spectating controller acts on; replay, previous and next also raise the app-wide navigation event the
/// combination music follows (previous and next before the move, replay after it).
/// </summary>
public sealed class SpectatorPanelUI : Component
{
    public UIButton? _replayButton, _searchButton, _previousButton, _nextButton, _exitButton;
    public BlockSessionContext? _sessionContext;
    private bool _replayInteractable = true;

    public IPanelSounds Sounds { get; set; } = SfxPanelSounds.Shared;

    public bool ReplayInteractable => _replayInteractable;

    protected override void Awake()
    {
        Click(_replayButton, OnRePlayClicked);
        Click(_searchButton, OnSearchClicked);
        Click(_previousButton, OnPreviousClicked);
        Click(_nextButton, OnNextClicked);
        Click(_exitButton, OnExitClicked);
    }

    private void Click(UIButton? button, Action handler)
    {
        if (button != null) Subscribe(handler, h => button.OnClick += h, h => button.OnClick -= h);
    }

    /// <summary>
    /// Whether replay answers; a press on it meanwhile only sounds not-enough-money. The button itself stays
    /// pressable so the press is heard, and it shows its disabled look.
    /// </summary>
    public void ChangeRefreshButtonInteract(bool isInteractable)
    {
        _replayInteractable = isInteractable;
        if (_replayButton?.TargetGraphic is { } graphic) graphic.Color = isInteractable ? Runtime.Rendering.Color.White : new Runtime.Rendering.Color(0.5f, 0.5f, 0.5f);
    }

    public void OnRePlayClicked()
    {
        if (!_replayInteractable)
        {
            Sounds.NotEnoughMoney();
            return;
        }
        _sessionContext?.LocalUIEvents.RaiseSpectatorReplayClicked();
        UIEvents.RaiseSpectatorNavigateClicked();
    }

    public void OnSearchClicked() => _sessionContext?.LocalUIEvents.RaiseSpectatorSearchClicked();

    public void OnPreviousClicked()
    {
        UIEvents.RaiseSpectatorNavigateClicked();
        _sessionContext?.LocalUIEvents.RaiseOnSpectatorPreviousClicked();
    }

    public void OnNextClicked()
    {
        UIEvents.RaiseSpectatorNavigateClicked();
        _sessionContext?.LocalUIEvents.RaiseOnSpectatorNextClicked();
    }

    public void OnExitClicked() => _sessionContext?.LocalUIEvents.RaiseSpectatorExitClicked();
}
