/*
 * Turns the scroll, game-state and scoring events of one view into opened and closed sliding
 * panels, with OpenGamePanels making the central decision. Awake wires the events from the session
 * context, so the context and the desk panel have to be assigned before it runs. When the starting
 * animation ends, the scroller's player selection is followed as well, until the next stack
 * animation begins. The desk panel's own state change in turn drives the info button and the deck
 * mesh's saturation.
 */
using System.Collections;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.CardTable.Data;
using Client.CardTable.Deck;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Timing;
using Client.TableView;

namespace Client.GamePanels.Desks;

/// <summary>
/// Decides which of a view's table panels are open: they open when the own block is centred and the game waits for
/// the player (in a spectated view whenever the watched block is centred), and close while the stack animates, while
/// a played hand is scored and when the player scrolls away.
/// </summary>
public sealed class DesksControl : Component
{
    private Routine? _saturation;
    private Subscription? _playerSelected;

    public BlockSessionContext? _sessionContext;
    public SlidingPanel? _deskPanel;
    public SlidingPanel? _handPanel;
    public SlidingPanel? _handParentPanel;
    public SlidingPanel? _gameplayButtonsPanel;
    public SlidingPanel? _shopHolderPanel;
    public SlidingPanel? _deskInfoPanel;
    public SlidingPanel? _sessionInfoPanel;
    public SceneObject? _scrollToPlayerButton;
    public UIButton? _showDeskInfoPanelButton;
    public CardDeckHoverAnimation? _cardDeckMeshAnimation;

    /// <summary>Sets the combo strip's opacity (1 with the panels open, 0 otherwise); the combo display plugs in here.</summary>
    public Action<float>? _comboCanvasGroup;

    private bool Spectating => _sessionContext?.Mode == GameSessionController.GameMode.Spectator;

    /// <summary>
    /// Resolved through the view on each access, so it can be null in one call and present in a
    /// later one.
    /// </summary>
    private SlotsScrollController? Scroller => GameView.Of(_sessionContext)?.ScrollController;

    protected override void Awake()
    {
        var ctx = _sessionContext;
        if (ctx == null) return;
        var bus = ctx.ScrollEvents;
        Subscribe<Action>(OnStartingAnimationFinished, h => bus.OnStartingAnimationFinished += h, h => bus.OnStartingAnimationFinished -= h);
        Subscribe<Action<bool>>(OnAnimationStateChanged, h => bus.OnAnimationStateChanged += h, h => bus.OnAnimationStateChanged -= h);
        Subscribe<Action<GameState>>(OnStateChanged, h => ctx.OnStateChanged += h, h => ctx.OnStateChanged -= h);
        var game = ctx.LocalGameEvents;
        Subscribe<Action>(OnHandAnimationStarted, h => game.OnHandAnimationStarted += h, h => game.OnHandAnimationStarted -= h);
        Subscribe<Action>(OnHandAnimationFinished, h => game.OnHandAnimationFinished += h, h => game.OnHandAnimationFinished -= h);
        var desk = _deskPanel;
        if (desk != null) Subscribe<Action<bool>>(SetShowDeskInfoButton, h => desk.OnChangeState += h, h => desk.OnChangeState -= h);
    }

    protected override void Start() => SetShowDeskInfoButton(_sessionContext?.FirstAnimationDone ?? false);

    /// <summary>
    /// Opens the set only when three conditions hold together: the game waits for input or the view
    /// is spectating, the block is selected, and no block animation runs. In a player's own view,
    /// passing true during another game state therefore still ends in the closing half.
    /// </summary>
    public void OpenGamePanels(bool playerSelected)
    {
        var ctx = _sessionContext;
        // The comparison binds tighter than ??, so the context's own state decides only when there
        // is no GameStateManager; a null context then gives false.
        var waiting = GameStateManager.Instance?.IsInState(GameState.WaitingForPlayerInput, ctx) ?? ctx?.State == GameState.WaitingForPlayerInput;
        var inAnimation = GameView.Of(ctx)?.BlocksController?.InAnimation ?? false;
        if ((waiting || Spectating) && playerSelected && !inAnimation)
        {
            Open(_deskPanel);
            Open(_handParentPanel);
            Open(_gameplayButtonsPanel);
            Open(_handPanel);
            _scrollToPlayerButton?.SetActive(false);
            _comboCanvasGroup?.Invoke(1f);
            return;
        }
        // The scroll button shows only while the stack is at rest; a missing scroller counts as
        // not spinning.
        _scrollToPlayerButton?.SetActive(!(Scroller?.IsSpinning ?? false) && !inAnimation);
        Close(_deskPanel);
        Close(_handParentPanel);
        Close(_handPanel);
        if (Spectating) Open(_gameplayButtonsPanel);
        else Close(_gameplayButtonsPanel);
        // The shop is closed by announcing it on the UI events instead of through Close, and a
        // pass that finds it already closed raises nothing.
        if (_shopHolderPanel is { Opened: true }) ctx?.LocalUIEvents.RaiseShopClosed();
        Close(_deskInfoPanel);
        Close(_sessionInfoPanel);
        _comboCanvasGroup?.Invoke(0f);
    }

    public void SetShowDeskInfoButton(bool isActive)
    {
        if (_showDeskInfoPanelButton != null) _showDeskInfoPanelButton.Interactable = isActive;
        // The earlier fade has to stop first, or two routines would write opposing saturation
        // values to the same material.
        StopRoutine(_saturation);
        _saturation = StartRoutine(CardDeckAnimate(isActive));
    }

    /// <summary>Runs the deck mesh's saturation to full (open) or none (closed) over the desk animation time.</summary>
    public IEnumerator CardDeckAnimate(bool isOpen)
    {
        var material = _cardDeckMeshAnimation?.Material;
        if (material == null) yield break;
        var duration = CardsTextureStorage.Current.DeskAnimationDuration;
        // With a duration of 0.4 s and 0.1 s elapsed, t is 0.25: opening writes 0.25 and closing
        // writes 0.75.
        for (var elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            material.SetFloat(CardsTextureStorage.Saturation, isOpen ? t : 1f - t);
            yield return null;
        }
        // The loop ends before t reaches 1, so the end value is written here; a duration of zero
        // skips the loop and comes straight to this line.
        material.SetFloat(CardsTextureStorage.Saturation, isOpen ? 1f : 0f);
    }

    private void OnStartingAnimationFinished()
    {
        OpenGamePanels(true);
        var scroller = Scroller;
        // The null check keeps a single subscription; a second one would run OpenGamePanels twice
        // per selection.
        if (scroller == null || _playerSelected != null) return;
        _playerSelected = Subscription.Of<Action<bool>>(OpenGamePanels, h => scroller.OnPlayerSelected += h, h => scroller.OnPlayerSelected -= h);
    }

    private void OnAnimationStateChanged(bool inAnimation)
    {
        // Only the start of an animation matters here. Disposing the subscription keeps selections
        // made during the animation from reaching OpenGamePanels, and clearing the field lets
        // OnStartingAnimationFinished subscribe again.
        if (!inAnimation) return;
        OpenGamePanels(false);
        _playerSelected?.Dispose();
        _playerSelected = null;
    }

    /// <summary>
    /// This subscription is held in a field and not made through Subscribe, so it is released by
    /// hand.
    /// </summary>
    protected override void OnDestroy() => _playerSelected?.Dispose();

    private void OnStateChanged(GameState state)
    {
        if (Spectating) OpenGamePanels(true);
    }

    private void OnHandAnimationStarted()
    {
        // The desk panel stays open while the hand is scored and closes in
        // OnHandAnimationFinished.
        if (!Spectating) Close(_gameplayButtonsPanel);
        Close(_handPanel);
    }

    private void OnHandAnimationFinished() => Close(_deskPanel);

    /// <summary>
    /// The pattern fails on null as well as on an opened panel, so missing panels are skipped and
    /// repeated passes do not restart a slide.
    /// </summary>
    private static void Open(SlidingPanel? panel)
    {
        if (panel is { Opened: false }) panel.OpenPanel();
    }

    private static void Close(SlidingPanel? panel)
    {
        if (panel is { Opened: true }) panel.ClosePanel();
    }
}
