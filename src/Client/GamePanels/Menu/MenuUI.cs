using System.Collections;
using System.Numerics;
using Client.Accounts.Settings;
using Client.Accounts.Tokens;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;
using Runtime.Tweens;
using Client.TableView;

namespace Client.GamePanels.Menu;

/// <summary>
/// The in-game menu over the game view: continue (the player's entry into the own game, later only a slide
/// away), spectate, quit and log out. It slides and fades in whenever the view leaves player input, and out when
/// the block stack starts its start animation. A failed game start shows the session's error with a retry and
/// leaves the menu usable again.
/// </summary>
internal sealed class MenuUI : Component
{
    public SceneReference registerReference = new(AppScenes.Register);
    public SceneObject? _scrollImages;
    public SceneObject? _menuButton;
    public GameSessionController? _mainGameSessionController;
    public BlockSessionContext? _sessionContext;
    public UIButton? _continueButton, _spectatorButton, _quitButton, _logoutButton;
    public ErrorRetryPanel? _errorPanel;

    /// <summary>The guest's question before a log out, the settings panel's own.</summary>
    public ConfirmDialog? _guestLogoutConfirm;
    public Ease _easeType = Ease.Linear;
    public float _duration = 0.5f;
    public Vector3 _startPosition, _endPosition;
    public CanvasGroup? _canvasGroup;
    public SceneObject? _background;

    private SceneObject? _defaultParent;
    private bool _hasStartedGame;
    private bool _starting;
    private Routine? _slide;

    public bool HasStartedGame => _hasStartedGame;
    public bool IsInteractable => _canvasGroup?.Interactable ?? true;

    /// <summary>Deletes the stored tokens; the accounts' storage unless a test replaces it.</summary>
    internal Action DeleteTokens { get; set; } = JwtStorage.Delete;

    /// <summary>Whether the player is a guest; the stored pair's provider unless a test replaces it.</summary>
    internal Func<bool> SignedInAsGuest { get; set; } = GuestLogout.SignedInAsGuest;

    /// <summary>Whether the block stack is fetching its player list; the view's scroller unless a test replaces it.</summary>
    internal Func<bool> PlayersListLoading { get; set; }

    /// <summary>Loads the register scene; the scene loader unless a test replaces it.</summary>
    internal Func<SceneReference, Task> LoadScene { get; set; } = reference =>
        SceneLoader.Instance?.LoadScene(reference) ?? Task.CompletedTask;

    public MenuUI() => PlayersListLoading = () => GameView.Of(_sessionContext)?.ScrollController is { InPlayersGettingRequest: true };

    protected override void Awake() => _defaultParent = SceneObject.Parent;

    protected override void OnEnable()
    {
        if (_sessionContext is { } context)
            OwnWhileEnabled(Subscription.Of(() => context.ScrollEvents.OnStartingAnimationStarted += SlideOut,
                () => context.ScrollEvents.OnStartingAnimationStarted -= SlideOut));
        if (_defaultParent != null && SceneObject.Parent != _defaultParent) SceneObject.SetParent(_defaultParent, keepWorldPose: false);
        _menuButton?.SetActive(false);
    }

    protected override void OnDisable() => _menuButton?.SetActive(true);

    protected override void Start()
    {
        _continueButton?.SceneObject.SetActive(false);
        _quitButton?.SceneObject.SetActive(false);
        Bind(_continueButton, () => OnContinueClicked().Forget("[MenuUI] OnContinueClicked"));
        Bind(_spectatorButton, OnSpectatorClicked);
        Bind(_quitButton, OnQuitClicked);
        Bind(_logoutButton, () => OnLogoutClicked().Forget("[MenuUI] OnLogoutClicked"));
        if (_sessionContext is { } context)
            Subscribe<Action<GameState>>(OnStateChanged, h => context.OnStateChanged += h, h => context.OnStateChanged -= h);
        _continueButton?.SceneObject.SetActive(true);
        _quitButton?.SceneObject.SetActive(true);
    }

    private void Bind(UIButton? button, Action onClick)
    {
        if (button == null) return;
        Subscribe(onClick, h => button.OnClick += h, h => button.OnClick -= h);
        if (button.GetComponent<MenuButtonSounds>() == null) button.SceneObject.AddComponent<MenuButtonSounds>();
    }

    private void OnStateChanged(GameState state)
    {
        if (state != GameState.WaitingForPlayerInput && SceneObject.ActiveInHierarchy) PlayMenuAnimation(false);
    }

    private void SlideOut() => PlayMenuAnimation(true);

    private void SetInteractable(bool value)
    {
        if (_canvasGroup != null) _canvasGroup.Interactable = value;
        foreach (var button in new[] { _continueButton, _spectatorButton, _quitButton, _logoutButton })
            if (button != null) button.Interactable = value;
    }

    public async Task OnContinueClicked()
    {
        Log.Info("On continue clicked");
        SetInteractable(false);
        if (_hasStartedGame)
        {
            PlayMenuAnimation(true);
            return;
        }
        // A press while the first start runs would start the game twice.
        if (_starting) return;
        if (_mainGameSessionController is not { } controller)
        {
            Log.Warning("[MenuUI] no game session controller: continue starts nothing");
            SetInteractable(true);
            return;
        }
        _starting = true;
        try
        {
            await controller.StartGame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The start failed: say so with a retry, and give the menu back to the player.
            _starting = false;
            e.LogDetailed(this);
            SetInteractable(true);
            _errorPanel?.Show("The game could not be started: " + ErrorRetryPanel.Describe(e), OnContinueClicked);
            return;
        }
        while (PlayersListLoading())
            await FrameTask.Delay(50, DestroyCancellationToken);
        ProcessStartGame(true);
        _hasStartedGame = true;
        _starting = false;
    }

    public async Task NewStart()
    {
        if (_hasStartedGame)
        {
            SceneObject.SetActive(false);
            return;
        }
        await _mainGameSessionController!.StartGame(DestroyCancellationToken);
        _hasStartedGame = true;
    }

    public void ProcessStartGame(bool raiseBlockStarting)
    {
        if (!raiseBlockStarting || _sessionContext is not { } context) return;
        context.LocalGameEvents.RaiseBlockStarting(context.Mode == GameSessionController.GameMode.Game);
    }

    public void OnSpectatorClicked()
    {
        SetInteractable(false);
        PlayMenuAnimation(true);
    }

    public void OnQuitClicked() => GameLoop.CurrentOrNull?.RequestQuit();

    /// <summary>Logs out; a guest, whose game cannot be reached again afterwards, is asked first.</summary>
    public Task OnLogoutClicked()
    {
        var logOut = Task.CompletedTask;
        GuestLogout.AskThen(_guestLogoutConfirm, SignedInAsGuest(), () => logOut = LogOut());
        return logOut;
    }

    private async Task LogOut()
    {
        DeleteTokens();
        await LoadScene(registerReference);
    }

    public void OpenMenu()
    {
        SetInteractable(true);
        SceneObject.SetActive(true);
        _background?.SetActive(false);
        PlayMenuAnimation(false);
    }

    public void RaiseMenuOpened() => _sessionContext?.LocalUIEvents.RaiseMenuOpened();

    public void RaiseMenuClosed() => _sessionContext?.LocalUIEvents.RaiseMenuClosed();

    public void PlayMenuAnimation(bool disappear)
    {
        Transform.KillTweens();
        StopRoutine(_slide);
        if (!disappear) SetInteractable(true);
        _slide = StartRoutine(Slide(disappear));
    }

    private IEnumerator Slide(bool disappear)
    {
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
        _scrollImages?.SetActive(disappear);
        var rect = GetComponent<RectTransform>();
        var target = disappear ? _endPosition : _startPosition;
        if (rect != null) rect.AnchoredPositionTo(new Vector2(target.X, target.Y), _duration).SetEase(_easeType);
        else Transform.LocalMoveTo(target, _duration).SetEase(_easeType);
        for (var elapsed = 0f; elapsed < _duration;)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            var t = Math.Clamp(elapsed / _duration, 0f, 1f);
            if (_canvasGroup != null) _canvasGroup.Alpha = disappear ? 1f - t : t;
            yield return null;
        }
        if (disappear) _background?.SetActive(false);
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = true;
        _slide = null;
        SceneObject.SetActive(!disappear);
    }
}
