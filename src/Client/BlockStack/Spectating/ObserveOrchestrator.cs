/*
 * Fetches the stored blocks of another player's game and drives a view through showing them. Start
 * loads the engine version and connects the view's spectator events; OnBlockClicked leads through
 * StartLocalSpectationAsync to ObserveGame, which fills the per-view dictionaries and starts
 * PlayMessageForContext. From there the view's events move the index in those dictionaries and
 * play again, and ExitSpectationAsync stops playback and has GiveBack return the view to its own
 * game. State gates the async steps: it is set before the first await, so a second start or an
 * exit that arrives during loading is dropped.
 */
using System.Globalization;
using System.Numerics;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Replay;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Presentation.Pointer3D;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.TableView;

namespace Client.BlockStack.Spectating;

/// <summary>
/// Lets the player watch another player's recent blocks inside the own game view: fetches the game's stored block
/// messages, keeps those of the backend's current engine version, switches the view to spectator mode and has its
/// replay controller play them; the spectator bar's five per-view events step through them and give the view back.
/// One instance in the game scene, bound to the main view.
/// </summary>
public sealed class ObserveOrchestrator : Component
{
    /// <summary>
    /// Upper limit of one fetch, and so of what can be stepped through. The engine filter may leave
    /// fewer: with 4 of 10 messages matching, the valid indexes are 0 to 3.
    /// </summary>
    public const int PageSize = 10;

    public BlockSessionContext? _sessionContext;
    public SceneObject? _loadingLabel;
    public SceneObject? _noGamesLabel;
    public float _noGamesSeconds = 3f;

    /// <summary>
    /// Taken from _sessionContext in Start and put back on exit, because ExitSpectationAsync may
    /// have pointed _sessionContext at the view that asked to leave.
    /// </summary>
    private BlockSessionContext? _primarySessionContext;
    private readonly List<ZibbetGame.SpectatorGameMessage> _loadedMessages = new();
    /// <summary>
    /// Each view has its own list here and its own index in _contextCurrentIndex, so stepping in
    /// one view leaves the others where they are. SetMessagesForContext fills both together.
    /// </summary>
    private readonly Dictionary<BlockSessionContext, List<ZibbetGame.SpectatorGameMessage>> _contextMessages = new();
    private readonly Dictionary<BlockSessionContext, int> _contextCurrentIndex = new();
    /// <summary>
    /// Start position that ObserveGame hands over. Stepping changes _contextCurrentIndex and not
    /// this field.
    /// </summary>
    private int _currentIndex;
    private string? _version;
    /// <summary>
    /// Tells the two meanings of a null _version apart: false while no fetch has failed, true once
    /// one did. Only in the second case does a start ask again.
    /// </summary>
    private bool _versionFailed;

    public ObservationState State { get; private set; } = ObservationState.None;

    /// <summary>Address of the game being watched; empty when none.</summary>
    public string selectedAddress { get; private set; } = "";

    /// <summary>The backend's engine version; null until it arrived.</summary>
    public string? Version => _version;

    public IReadOnlyList<ZibbetGame.SpectatorGameMessage> LoadedMessages => _loadedMessages;

    /// <summary>Where the engine version comes from ("zibbetgame.get_version").</summary>
    internal Func<Task<string>> VersionSource { get; set; } = ZibbetGame.GetVersion;

    /// <summary>Where a game's latest stored messages come from: ten, towards the past, no date and no height.</summary>
    internal Func<string, Task<List<ZibbetGame.SpectatorGameMessage>>> MessagesSource { get; set; } =
        address => ZibbetGame.GetSpectatorGameMessagesV2(address, null, PageSize, true, null);

    public BlockSessionContext? SessionContext => _sessionContext;

    /// <summary>The driven view's replay controller is playing an action log.</summary>
    public bool InAnimation => Replay(_sessionContext)?.InAnimation == true;

    public bool IsLoading => State == ObservationState.Loading;

    protected override void Start()
    {
        // Runs without being awaited and before the null check, so the version is requested even
        // when no view is bound.
        FetchVersion().Forget("[ObserveOrchestrator] FetchVersion");
        if (_sessionContext == null) return;
        if (GameView.Of(_sessionContext) is { } view) view.ObserveOrchestrator = this;
        ConnectUIEventsForContext(_sessionContext);
        _primarySessionContext = _sessionContext;
    }

    /// <summary>
    /// A failure is logged rather than thrown, so StartLocalSpectationAsync can await this and go
    /// on. _version then keeps its value, and a later success clears the flag.
    /// </summary>
    private async Task FetchVersion()
    {
        try
        {
            _version = await VersionSource();
            _versionFailed = false;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _versionFailed = true;
            Log.Error("[ObserveOrchestrator] the engine version could not be fetched: " + e.Message);
        }
    }

    /// <summary>Adds the five spectator handlers to the view's interface events, each bound to that view.</summary>
    public void ConnectUIEventsForContext(BlockSessionContext view)
    {
        // The lambdas capture the view, so one handler method serves several views. Call this once
        // per view: a second call adds a second set of handlers.
        var ui = view.LocalUIEvents;
        Subscribe<Action>(() => OnSpectatorPreviousRequested(view), h => ui.OnSpectatorPreviousClicked += h, h => ui.OnSpectatorPreviousClicked -= h);
        Subscribe<Action>(() => OnSpectatorNextRequested(view), h => ui.OnSpectatorNextClicked += h, h => ui.OnSpectatorNextClicked -= h);
        Subscribe<Action>(() => OnSpectatorReplayRequested(view), h => ui.OnSpectatorReplayClicked += h, h => ui.OnSpectatorReplayClicked -= h);
        Subscribe<Action>(() => OnSpectatorExitRequested(view), h => ui.OnSpectatorExitClicked += h, h => ui.OnSpectatorExitClicked -= h);
        Subscribe<Action>(() => OnSpectatorSearchRequested(view), h => ui.OnSpectatorSearchClicked += h, h => ui.OnSpectatorSearchClicked -= h);
    }

    /// <summary>A block's observe button: watch its game. Ignored unless the own game waits for input and nothing is watched or loading.</summary>
    public void OnBlockClicked(GameData gameData)
    {
        var view = _sessionContext;
        if (InAnimation) return;
        // Comparing with true also refuses the click when there is no GameStateManager instance.
        if (GameStateManager.Instance?.IsInState(GameState.WaitingForPlayerInput, view) != true) return;
        // Covers Loading and LocalObservation alike. StartLocalSpectation itself refuses only
        // Loading, so a direct call can replace the game being watched.
        if (State != ObservationState.None) return;
        StartLocalSpectation(gameData.address ?? "");
    }

    public void StartLocalSpectation(string gameAddress) => StartLocalSpectationAsync(gameAddress).Forget("[ObserveOrchestrator] StartLocalSpectation");

    internal async Task StartLocalSpectationAsync(string gameAddress)
    {
        if (State == ObservationState.Loading) return;
        State = ObservationState.Loading;
        selectedAddress = gameAddress;
        ShowLabel(_loadingLabel, null);
        List<ZibbetGame.SpectatorGameMessage> reply;
        try
        {
            // A version that failed to arrive is asked for again, or every game would look as if it had no blocks.
            if (_version == null && _versionFailed) await FetchVersion();
            reply = await MessagesSource(gameAddress);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _loadingLabel?.SetActive(false);
            State = ObservationState.None;
            selectedAddress = "";
            Log.Error("[ObserveOrchestrator] the messages of " + gameAddress + " could not be fetched: " + e.Message);
            return;
        }
        // The old list is dropped only once the reply is there, so a failed fetch leaves it as it
        // was.
        _loadedMessages.Clear();
        // _version is read after the await, so one that arrived during the message fetch still
        // counts. The match is exact: "1.0" and "1.0.0" are different engines.
        _loadedMessages.AddRange(reply.Where(m => string.Equals(m.engine, _version, StringComparison.Ordinal)));
        _loadingLabel?.SetActive(false);
        if (_loadedMessages.Count == 0)
        {
            ShowLabel(_noGamesLabel, _loadingLabel);
            try
            {
                // State is still Loading during this delay, so observe clicks are ignored until
                // the label is gone. The finally block also runs when destroying the component
                // cancels the delay.
                await FrameTask.DelaySeconds(_noGamesSeconds, DestroyCancellationToken);
            }
            finally
            {
                _noGamesLabel?.SetActive(false);
                State = ObservationState.None;
            }
            return;
        }
        _currentIndex = 0;
        State = ObservationState.LocalObservation;
        SetContextUsername(_sessionContext, _loadedMessages[0].gameData);
        if (_sessionContext?.Camera is { } camera) UI3DPointer.Instance?.SetImportantInteractionsEnabled(camera, false);
        ObserveGame();
    }

    /// <summary>Shows the message at the current index in the driven view.</summary>
    public void ObserveGame()
    {
        try
        {
            // Thrown into the catch below: a missing view, like an index outside the list, ends as
            // a log entry and callers get no exception.
            var view = _sessionContext ?? throw new InvalidOperationException("no view to observe in");
            var message = _loadedMessages[_currentIndex];
            State = ObservationState.LocalObservation;
            SetMessagesForContext(view, _loadedMessages, _currentIndex);
            if (Replay(view) == null) return;
            view.Mode = GameSessionController.GameMode.Spectator;
            SwitchPanel(view);
            GameView.Of(view)?.ScrollController?.ChangeInteractableStatus(false);
            PlayMessageForContext(view, message).Forget("[ObserveOrchestrator] PlayMessageForContext");
        }
        catch (Exception e)
        {
            Log.Error("OBSERVE GAME ERROR - " + e.Message);
        }
    }

    /// <summary>Plays one message in a view, cancelling whatever its replay controller was playing.</summary>
    public async Task PlayMessageForContext(BlockSessionContext view, ZibbetGame.SpectatorGameMessage message)
    {
        var replay = Replay(view);
        if (replay == null) return;
        try
        {
            // The order matters: the token is read after CancelPlayback, which has to leave a
            // usable source in PlayMessageCts. Read earlier, it would belong to the playback being
            // cancelled.
            replay.CancelPlayback();
            var token = replay.PlayMessageCts!.Token;
            await replay.CancelCurrentAnimation(token);
            // A newer request may have cancelled this token during the wait. Without the check,
            // the outdated message would start over the newer one.
            token.ThrowIfCancellationRequested();
            await replay.StartPlaybackForMessage(message, token);
            token.ThrowIfCancellationRequested();
        }
        catch (OperationCanceledException)
        {
            Log.Info("Playback was cancelled");
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Unexpected error during playback: {0}", e));
        }
    }

    public void OnSpectatorPreviousRequested(BlockSessionContext view) => Step(view, +1);

    public void OnSpectatorNextRequested(BlockSessionContext view) => Step(view, -1);

    public void OnSpectatorReplayRequested(BlockSessionContext view)
    {
        if (GetMessagesForContext(view) is not { } messages) return;
        var index = GetCurrentIndexForContext(view);
        // The index stays as it is, so replay repeats the message last stepped to.
        if (index >= 0 && index < messages.Count) PlayMessageForContext(view, messages[index]).Forget("[ObserveOrchestrator] PlayMessageForContext");
    }

    public void OnSpectatorSearchRequested(BlockSessionContext view) => Log.Info("Spectator search requested");

    public void OnSpectatorExitRequested(BlockSessionContext view)
    {
        Log.Info("Called new exit request");
        ExitSpectation(view);
    }

    // Index 0 is the newest message: previous goes towards the past (+1), next towards the present (-1).
    private void Step(BlockSessionContext view, int delta)
    {
        if (GetMessagesForContext(view) is not { } messages) return;
        // With 4 messages, previous at index 3 gives 4 and next at index 0 gives -1; both are out
        // of range and leave index and playback untouched.
        var index = GetCurrentIndexForContext(view) + delta;
        if (index < 0 || index >= messages.Count) return;
        // Stored without waiting for playback, so quick clicks each move one further while each
        // new play cancels the one before.
        _contextCurrentIndex[view] = index;
        PlayMessageForContext(view, messages[index]).Forget("[ObserveOrchestrator] PlayMessageForContext");
    }

    public void ExitSpectation(BlockSessionContext view) => ExitSpectationAsync(view).Forget("[ObserveOrchestrator] ExitSpectation");

    internal async Task ExitSpectationAsync(BlockSessionContext? view)
    {
        if (State == ObservationState.Loading) return;
        // The view that asked is taken over if it is alive; a null or dead one leaves the exit to
        // the view already driven.
        if (view is { IsAlive: true }) _sessionContext = view;
        var target = _sessionContext;
        if (target == null) return;
        var replay = Replay(target);
        if (target.State != GameState.PlayingHand && replay != null)
        {
            await replay.CancelCurrentAnimation(CancellationToken.None);
            replay.CancelPlayback();
        }
        SetContextUsername(target, null);
        // Read again because the await above gives the state time to change; a hand that began
        // scoring meanwhile is caught here.
        if (target.State == GameState.PlayingHand)
        {
            // A replayed layout is being scored: let it reach its result quickly rather than cut it off mid-animation.
            SetAnimationSpeed(5f);
            await FrameTask.WaitUntil(() => target.State == GameState.ShowingBlockResult, DestroyCancellationToken);
            SetAnimationSpeed(1f);
        }
        // Works on target, before _sessionContext goes back to the primary view, so the view that
        // asked to leave is the one restored.
        GiveBack(target);
        if (_primarySessionContext != null) _sessionContext = _primarySessionContext;
        State = ObservationState.None;
        _loadedMessages.Clear();
        // Emptied for all views at once. GetMessagesForContext then returns null, and a late
        // previous, next or replay click does nothing.
        _contextMessages.Clear();
        _contextCurrentIndex.Clear();
        selectedAddress = "";
    }

    private void GiveBack(BlockSessionContext view)
    {
        _loadedMessages.Clear();
        State = ObservationState.None;
        // Must precede the events below: BlocksController ends its starting sequence at once while
        // Mode is Spectator.
        view.Mode = GameSessionController.GameMode.Game;
        SwitchPanel(view);
        view.CurrentGameData = GameSessionInfo.Instance?.CurrentGameData;
        view.FirstAnimationDone = false;
        UIEvents.RaiseObserverExitClicked();
        if (GameView.Of(view)?.ScrollController is { } scroller)
        {
            scroller.StopUsingGameData();
            scroller.UpdatePlayersList();
        }
        // ResetFirstAnimation raises this event itself, so the else branch raises it only for a
        // view without a blocks controller.
        if (GameView.Of(view)?.BlocksController is { } blocks) blocks.ResetFirstAnimation();
        else view.ScrollEvents.RaiseResetFirstAnimationRequested();
        view.ScrollEvents.RaiseGameDataUpdated();
        view.ScrollEvents.RaiseBlockSequenceStart();
        view.LocalGameEvents.RaiseBlockStarting(true);
        if (UI3DPointer.Instance is { } pointer)
        {
            pointer.SetAllCameraInteractionWeights(UI3DPointer.CameraInteractionWeight.Full);
            pointer.AdjustCameraLayouts();
        }
    }

    public void SetMessagesForContext(BlockSessionContext view, List<ZibbetGame.SpectatorGameMessage> messages, int startIndex)
    {
        // Stores a copy, because _loadedMessages is cleared and refilled for the next game.
        _contextMessages[view] = messages.ToList();
        _contextCurrentIndex[view] = startIndex;
    }

    public List<ZibbetGame.SpectatorGameMessage>? GetMessagesForContext(BlockSessionContext view) => _contextMessages.GetValueOrDefault(view);

    /// <summary>
    /// An unknown view also gives 0, the index of the newest message, so callers check
    /// GetMessagesForContext first.
    /// </summary>
    public int GetCurrentIndexForContext(BlockSessionContext view) => _contextCurrentIndex.GetValueOrDefault(view);

    /// <summary>The watched player's name and, on the next line, the team; empty text for none.</summary>
    public void SetContextUsername(BlockSessionContext? view, GameData? gameData)
    {
        if (view?.SpectatorUsernameLabel is not { } label) return;
        label.Text = gameData == null ? "" : gameData.username + "\n" + gameData.team;
    }

    private static ReplayController? Replay(BlockSessionContext? view) => GameView.Of(view)?.ReplayController;

    /// <summary>
    /// SwitchNext takes no target, so the panel shown depends on how often it ran: entering and
    /// leaving must each call it once.
    /// </summary>
    private static void SwitchPanel(BlockSessionContext view) => GameView.Of(view)?.SlidingPanelSwitcher?.SwitchNext();

    private static void ShowLabel(SceneObject? label, SceneObject? zFrom)
    {
        if (label == null) return;
        label.SetActive(true);
        // Without zFrom the label keeps its own depth; the no-games label takes the loading
        // label's. X and Y go to 0 either way.
        var z = (zFrom ?? label).Transform.LocalPosition.Z;
        label.Transform.LocalPosition = new Vector3(0f, 0f, z);
    }

    private static void SetAnimationSpeed(float speed)
    {
        // The config is static, so the speed applies to everything that reads these timings, not
        // just to the view being left.
        if (AnimationTimings.Config is { } timings) timings.AnimationSpeedInternal = speed;
    }
}
