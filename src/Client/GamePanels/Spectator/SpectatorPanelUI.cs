using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Sound.Buttons;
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
        // A click on replay while it is off is heard as not enough money.
        if (_replayButton is { } replay && replay.GetComponent<DisabledButtonSounds>() == null)
            replay.SceneObject.AddComponent<DisabledButtonSounds>(s => s.button = replay);
        PanelClicks.Bind(this, _replayButton, OnRePlayClicked);
        PanelClicks.Bind(this, _searchButton, OnSearchClicked);
        PanelClicks.Bind(this, _previousButton, OnPreviousClicked);
        PanelClicks.Bind(this, _nextButton, OnNextClicked);
        PanelClicks.Bind(this, _exitButton, OnExitClicked);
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
