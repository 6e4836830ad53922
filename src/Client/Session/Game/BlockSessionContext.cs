using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Session.Game;

/// <summary>
/// Root of one game view: owns the view's three hubs, holds its mode, state and current game data, and references
/// the controllers the session core drives. The table's parts of the view find each other through the view's typed
/// parts beside it. In game mode it follows the static game events of the player's own game.
/// </summary>
public sealed class BlockSessionContext : Component
{
    private GameSessionController.GameMode _mode = GameSessionController.GameMode.Game;
    private GameState _state = GameState.BlockStarting;
    private Subscription? _ownGame;

    /// <summary>Raised with the new state every time <see cref="State"/> is set.</summary>
    public event Action<GameState>? OnStateChanged;

    /// <summary>Read by the block stack's first starting sequence; cleared for spectator views.</summary>
    public bool StartFromTop = true;
    /// <summary>The game data the view shows.</summary>
    public GameData? CurrentGameData;
    public ICameraShake? CameraShake;
    public Camera? Camera;
    public IBlocksController? BlocksController;
    public IMultiplayerEventsVisual? MultiplayerEventsVisual;
    public IMPEventsHelper? MPEventsHelper;
    public IPlayingHandController? PlayingHandController;
    public PlayerInfoStorage? PlayerInfoStorage;
    public IReplayController? ReplayController;
    /// <summary>Shows the watched player's name in a spectator view; set in the scene.</summary>
    public RichTextLabel? _spectatorUsernameLabel;

    public RichTextLabel? SpectatorUsernameLabel => _spectatorUsernameLabel;

    public BlockSessionContext()
    {
        ScrollEvents = new BlockEventBus();
        LocalGameEvents = new LocalGameEvents();
        LocalUIEvents = new LocalUIEvents();
    }

    public BlockEventBus ScrollEvents { get; }
    public LocalGameEvents LocalGameEvents { get; }
    public LocalUIEvents LocalUIEvents { get; }

    /// <summary>Cleared when the own view's starting sequence begins, set once its first block animation played.</summary>
    public bool FirstAnimationDone { get; set; }

    /// <summary>Setting stores the value and raises <see cref="OnStateChanged"/>, changed or not.</summary>
    public GameState State
    {
        get => _state;
        set
        {
            _state = value;
            OnStateChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Game follows the static game events (one subscription at most); Spectator drops them. Any other value is
    /// refused before it is stored, so a bad value never leaves the view in a mode it cannot act on.
    /// </summary>
    public GameSessionController.GameMode Mode
    {
        get => _mode;
        set
        {
            if (value is not (GameSessionController.GameMode.Game or GameSessionController.GameMode.Spectator))
                throw new ArgumentOutOfRangeException(nameof(value), value, "[BlockSessionContext] unknown game mode");
            _mode = value;
            if (value == GameSessionController.GameMode.Game) Subscribe();
            else Unsubscribe();
        }
    }

    protected override void Awake()
    {
        BlocksController?.Init(this);
        if (PlayingHandController != null) PlayingHandController.SessionContext = this;
        ReplayController ??= GetComponent<IReplayController>();
        ReplayController?.Initialize(this);
    }

    protected override void OnDestroy()
    {
        ScrollEvents.ClearAllListeners();
    }

    // The own game's static events, heard while the view is in game mode (and never past its destroy).
    private void Subscribe()
    {
        if (_ownGame is { IsDisposed: false }) return;
        _ownGame = Own(Subscription.Of(() =>
        {
            GameEvents.GameDataUpdatedBySendMessage += OnGameDataUpdatedBySendMessage;
            GameEvents.OnDeckChanged += OnDeckChanged;
            GameEvents.OnRemainingDiscardsChanged += OnRemainingDiscardsChanged;
        }, () =>
        {
            GameEvents.GameDataUpdatedBySendMessage -= OnGameDataUpdatedBySendMessage;
            GameEvents.OnDeckChanged -= OnDeckChanged;
            GameEvents.OnRemainingDiscardsChanged -= OnRemainingDiscardsChanged;
        }));
    }

    private void Unsubscribe() => _ownGame?.Dispose();

    private void OnGameDataUpdatedBySendMessage()
    {
        CurrentGameData = GameSessionInfo.Instance?.CurrentGameData;
        ScrollEvents.RaiseGameDataUpdated();
    }

    private void OnDeckChanged(GameData gameData) => LocalGameEvents.RaiseDeckChanged(gameData, false);

    private void OnRemainingDiscardsChanged(int count) => LocalGameEvents.RaiseRemainingDiscardsChanged(count, false);
}
