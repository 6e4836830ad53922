using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.Animations;
using Client.BlockStack.PlayerList;
using Client.CardTable.Cards;
using Client.Session.Contracts;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Scrolling;
using Runtime.Tasks;
using Client.TableView;

namespace Client.BlockStack.Scroller;

/// <summary>
/// Shows a view's list of games as a vertical stack of 3D blocks over an endless scroll-snap list: one pooled block
/// per panel, rebound to list entries as panels wrap, so any list length costs the same number of objects. Finds
/// and centres the own block, spins to any entry, loads other games lazily behind placeholders, locks pointer input
/// while the view is busy, and switches between the live list around the own game and a list a caller supplies.
/// </summary>
public sealed partial class SlotsScrollController : Component
{
    private List<GameIndex> _playersAddress = [];
    private List<GameIndex> _newPlayersAddress = [];
    private bool _useGameData;
    private List<GameData> _playersGameData = [];
    private int _prevPlayerPosition = -1;
    private bool topBlockIsReached;
    private bool bottomBlockIsReached;
    private string? prevRequestAddress;
    private Action<bool>? _needMoreGameData;

    private readonly List<PlayingBlock> _blocks = [];
    private readonly List<Transform> _progressivePlaceholders = [];
    private readonly Dictionary<PlayingBlock, BlockInfoData> _blocksInfos = [];
    private List<int> panelsIndexes = [];
    private List<int> playersIndexes = [];
    private List<int> prevPanelsIndexes = [];

    private bool _spinningToPlayer;
    private int _needPlayerIndex;
    private Routine? _spiningCoroutine;
    private bool _isBlockStarted;
    private bool _inAnimation;
    private int _prevCurrentlyClosestPanel = -1;
    private bool _prevPlayerSelected;
    private bool _topVisible;
    private bool _bottomVisible;
    private Vector2 _currentScrollVelocity;
    private float _currentDelayAfterScroll;
    private bool _canBeUpdated = true;
    private bool _attackStateDefault = true;
    private BlockSessionContext? ctx;

    public ScrollSnapPanelList? _snapPanelList;
    public CanvasGroup? _canvasGroup;
    public SceneObject? _blocksParent;
    public Template? _blockPrefab;
    public SceneObject? _topImage;
    public SceneObject? _bottomImage;
    public InputAction? _scrollActionReference;

    public float _delayAfterScroll = 1f;
    public ulong _minPlayersAround = 35;
    public int _minPlayersAroundToRequest = 15;
    public float _force = 2400f;
    public float _forceForOneSlot = 320f;
    public float _scrollForce = -250f;
    public int _playerOffset = 15;
    public float _scrollVelocityLoss = 0.5f;
    public float _minVelocityMagnitude = 100f;
    public Vector3 _topImageOffset = new(0f, 0f, 0f);
    public float placeholderOffset = 1f;
    public float placeholderMiniOffset = 15f;
    public float percentDelayInAnimation = 0.2f;
    public float percentDelayInAnimationMini = 0.4f;
    public float _defaultSnapSpeed = 10f;
    public bool _spin;

    /// <summary>Tries of one live list request before the previous list is kept.</summary>
    public int _listRequestAttempts = 3;
    /// <summary>Seconds between the tries of a live list request.</summary>
    public float _listRequestRetryDelay = 1.5f;

    /// <summary>Where the live list and the block loads come from.</summary>
    public IGameIndexSource Source { get; set; } = BackendGameIndexSource.Instance;

    /// <summary>The own block became, or stopped being, the centred block.</summary>
    public event Action<bool>? OnPlayerSelected;
    /// <summary>The closest panel changed.</summary>
    public event Action? OnPanelsRepositioned;
    /// <summary>A neighbour motion of the stack started.</summary>
    public event Action? OnBlockFlyBy;
    /// <summary>A spin pushed the list this frame.</summary>
    public event Action? OnScrollingBlocksPassBy;
    /// <summary>A loaded game had moved on since the list was fetched; its block needs fresh data.</summary>
    public event Action<PlayingBlock>? OnBlockRefreshRequested;

    public ScrollSnapPanelList? SnapPanelList => _snapPanelList;
    public List<GameIndex> Players => _playersAddress;
    public List<PlayingBlock> Blocks => _blocks;
    public IReadOnlyList<int> PanelsIndexes => panelsIndexes;
    public IReadOnlyList<int> PlayersIndexes => playersIndexes;
    public int PrevPlayerPosition => _prevPlayerPosition;
    public bool InPlayersGettingRequest { get; private set; }
    public bool CanBeUpdated => _canBeUpdated;
    public bool IsSpinning => _spinningToPlayer;
    public bool UsesGameData => _useGameData;
    public BlockSessionContext? Context => ctx;

    /// <summary>Pointer input reaches the list now.</summary>
    public bool InputAllowed { get; private set; }

    public bool TopImageShown => _topImage?.ActiveSelf ?? false;
    public bool BottomImageShown => _bottomImage?.ActiveSelf ?? false;

    public BlockInfoData? InfoOf(PlayingBlock block) => _blocksInfos.GetValueOrDefault(block);

    public int CurrentlyClosestPanel
    {
        get
        {
            var list = _snapPanelList;
            if (list == null) return 0;
            var panel = list.CurrentPanel;
            if (panel >= _blocks.Count) return 0;
            return _blocksInfos.TryGetValue(_blocks[panel], out var info) ? info.PlayerIndex : 0;
        }
    }

    public int PlayerPosition => Ordering.PositionOf(_playersAddress, ctx?.CurrentGameData?.address ?? "");

    public bool PlayerSelected => CurrentlyClosestPanel == PlayerPosition;

    public bool PlayerIsVisible => PlayerInLimit(5);

    public bool PlayerInLimit(int limit) => Math.Abs(PlayerPosition - CurrentlyClosestPanel) < limit;

    /// <summary>The receipt of the block that shows the own game now (the own game may move between pooled blocks).</summary>
    public Receipt.FinalTextUI? OwnReceipt => GetBlockByIndex(PlayerPosition)?.GetComponent<AnimationOfBlock>()?._finalTextUI;

    public PlayingBlock? GetBlockByIndex(int playerIndex)
    {
        var k = playersIndexes.IndexOf(playerIndex);
        if (k < 0 || k >= panelsIndexes.Count) return null;
        var block = _blocks[panelsIndexes[k]];
        return block.SceneObject.ActiveSelf ? block : null;
    }

    public void Init(BlockSessionContext context) => ctx = context;

    protected override void Awake() => _snapPanelList?.Setup();

    protected override void Start()
    {
        var c = ctx;
        if (c != null)
        {
            Subscribe<Action<bool>>(OnAnimationStateChanged, h => c.ScrollEvents.OnAnimationStateChanged += h, h => c.ScrollEvents.OnAnimationStateChanged -= h);
            Subscribe<Action>(OnBlockSequenceStart, h => c.ScrollEvents.OnBlockSequenceStart += h, h => c.ScrollEvents.OnBlockSequenceStart -= h);
            Subscribe<Action>(UpdatePlayersList, h => c.ScrollEvents.GameDataUpdated += h, h => c.ScrollEvents.GameDataUpdated -= h);
            Subscribe<Action<GameState>>(OnStateChanged, h => c.OnStateChanged += h, h => c.OnStateChanged -= h);
        }
        ChangeInteractableStatus(false);
        GenerateIfNeed();
    }

    protected override void OnEnable()
    {
        var action = _scrollActionReference;
        if (action == null) return;
        action.Enable();
        SubscribeWhileEnabled<Action<InputActionContext>>(OnScrollPerformed, h => action.Performed += h, h => action.Performed -= h);
        OwnWhileEnabled(Subscription.Of(() => { }, action.Disable));
    }

    private void OnAnimationStateChanged(bool inAnimation)
    {
        _inAnimation = inAnimation;
        ChangeInteractableStatus(!inAnimation);
    }

    private void OnBlockSequenceStart()
    {
        ChangeInteractableStatus(true);
        _isBlockStarted = true;
    }

    private void OnStateChanged(GameState state)
    {
        if (!_useGameData) ChangeInteractableStatus(state == GameState.WaitingForPlayerInput);
    }

    /// <summary>The attack presentation reports whether the view is back in its default attack state.</summary>
    public void OnAttackStateChanged(bool isDefault)
    {
        _attackStateDefault = isDefault;
        ChangeInteractableStatus(isDefault);
    }

    private void OnScrollPerformed(InputActionContext context)
    {
        var list = _snapPanelList;
        if (list == null || list.IsPressed || !list.PointerIsOverNow()) return;
        _currentScrollVelocity += new Vector2(0f, 1f) * context.ReadFloat() * _scrollForce;
    }

    /// <summary>Fills the pool (one block per panel) and one placeholder per panel.</summary>
    public void GenerateIfNeed()
    {
        var panels = _snapPanelList?.Panels ?? [];
        while (_blocks.Count < panels.Count && _blockPrefab != null)
        {
            var obj = SceneObject.Instantiate(_blockPrefab, _blocksParent);
            obj.Name = $"block ({_blocks.Count})";
            var block = obj.GetComponent<PlayingBlock>() ?? throw new InvalidOperationException("[SlotsScrollController] The block template has no PlayingBlock");
            // Each block of the pool starts its sway elsewhere, and at the same point in every run of the scene.
            if (obj.GetComponentInChildren<BlockIdleAnimation>(includeInactive: true) is { } idle) idle.Seed = _blocks.Count;
            block.SetContext(ctx);
            _blocks.Add(block);
            obj.SetActive(false);
        }
        while (_blocks.Count > panels.Count)
        {
            var last = _blocks[^1];
            _blocks.RemoveAt(_blocks.Count - 1);
            _blocksInfos.Remove(last);
            _placeholders.Remove(last);
            SceneObject.Destroy(last.SceneObject);
        }
        while (_progressivePlaceholders.Count < panels.Count)
        {
            var i = _progressivePlaceholders.Count;
            var placeholder = new SceneObject($"placeholder ({i})", panels[i].SceneObject);
            placeholder.Transform.Position = panels[i].Position;
            _progressivePlaceholders.Add(placeholder.Transform);
        }
    }

    /// <summary>
    /// Input reaches the list only when asked for, the view waits for the player (or shows a supplied list), no stack
    /// animation runs, the view is not a spectator's and the attack state is the default one. A refusal ends any drag.
    /// </summary>
    public void ChangeInteractableStatus(bool active)
    {
        var allowed = active
            && (_useGameData || ctx?.State == GameState.WaitingForPlayerInput)
            && !_inAnimation
            && ctx != null && ctx.Mode != GameSessionController.GameMode.Spectator
            && _attackStateDefault;
        InputAllowed = allowed;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = allowed;
        if (allowed || _snapPanelList is not { } list) return;
        list.OnEndDrag();
        list.OnPointerUp();
    }

    private void UpdateIndexLists()
    {
        var p = _snapPanelList?.Panels.Count ?? 0;
        var c = _snapPanelList?.CurrentPanel ?? 0;
        var half = (p - 1) / 2;
        var panels = new List<int>(p);
        for (var i = c - half; i <= c + half; i++) panels.Add(((i % p) + p) % p);
        panelsIndexes = panels;
        var b = _blocks.Count;
        var centre = CurrentlyClosestPanel;
        var players = new List<int>(b);
        for (var i = centre - (b - 1) / 2; i <= centre + (b - 1) / 2; i++) players.Add(i);
        playersIndexes = players;
    }

    /// <summary>Binds a block to player index <paramref name="playerIndex"/>; outside the list it is hidden and its cards go.</summary>
    public void BlockInit(PlayingBlock block, int playerIndex, bool forceInit, bool withRequest)
    {
        // The own block rebound to another game while its hand is scored: its zibbets go to the block that takes the own game.
        if (ctx?.State == GameState.PlayingHand && ReferenceEquals(block, GameView.Of(ctx)?.PlayerBlock) && playerIndex != PlayerPosition && !block.IsLoading)
            _scoredRow = ScoredRow(block);
        if (playerIndex >= 0 && playerIndex < _playersAddress.Count)
        {
            var entry = _playersAddress[playerIndex];
            var wasShown = block.SceneObject.ActiveSelf;
            var info = Record(block, playerIndex, entry, null);
            block.SceneObject.SetActive(true);
            var address = entry.address ?? "";
            if (playerIndex == PlayerPosition && ctx?.CurrentGameData is { } own)
            {
                // While the own hand is scored its block shows the scoring: a consumed zibbet leaves the row when its
                // step is presented. Rebuilt from the play's answer by a rebinding (another block's move ending),
                // the row would lose that zibbet before the scoring names it; handed to another pooled block, that
                // block takes over the zibbets the scoring holds.
                var ownBlock = GameView.Of(ctx)?.PlayerBlock;
                var showsOwn = ownBlock is { } shown && !shown.IsLoading
                               && string.Equals(shown.GameAddress, address, StringComparison.Ordinal);
                if (ctx.State == GameState.PlayingHand && showsOwn && ReferenceEquals(block, ownBlock))
                {
                    info.BlockGameData = own;
                    return;
                }
                if (ctx.State == GameState.PlayingHand && (showsOwn ? ScoredRow(ownBlock!) : _scoredRow) is { } held)
                {
                    info.BlockGameData = own;
                    _scoredRow = null;
                    var answered = own.zibbets_owned;
                    block.Init(address, own, false);
                    if (GameView.Of(ctx) is { } ownView) ownView.PlayerBlock = block;
                    block.SynchronizeWithLibrary(held);
                    // The session keeps the backend's answer; only the drawn row waits for the scoring.
                    own.zibbets_owned = answered;
                    if (GameSessionInfo.Instance?.CurrentGameData is { } current) current.zibbets_owned = answered;
                    return;
                }
                _scoredRow = null;
                Trace($"Showing {address} ({own.height}) into {block.SceneObject.Name}");
                info.BlockGameData = own;
                block.Init(address, own, false);
                if (GameView.Of(ctx) is { } view) view.PlayerBlock = block;
            }
            else if (_useGameData && playerIndex < _playersGameData.Count)
            {
                var supplied = _playersGameData[playerIndex];
                Trace($"Showing {address} ({supplied.height}) into {block.SceneObject.Name}");
                info.BlockGameData = supplied;
                block.Init(address, supplied, false);
            }
            else
            {
                if (!withRequest && wasShown && ShowsPlaceholderOf(block, entry)) return;
                var dummy = GetDummyData(entry);
                block.Init(address, dummy, withRequest);
                _placeholders[block] = dummy;
                Trace($"{(withRequest ? "Loading" : "Placeholder")} {address} ({entry.height}) into {block.SceneObject.Name}");
                if (!withRequest) return;
                LoadGameDataAsync(block, entry).Forget("[SlotsScrollController] LoadGameData");
            }
            return;
        }
        Trace($"Hid {block.SceneObject.Name}");
        Record(block, playerIndex, new GameIndex(), null);
        var row = block.SlotsController;
        foreach (var card in row.GetCards().OfType<ZibbetCard>())
        {
            row.RemoveCard(card, raiseEvents: false);
            CardsSpawner.Instance?.ReturnToPool(card);
        }
        block.SceneObject.SetActive(false);
    }

    /// <summary>The placeholder data each block was last bound with.</summary>
    private readonly Dictionary<PlayingBlock, GameData> _placeholders = [];

    /// <summary>
    /// The block shows, unchanged since, the placeholder of this very entry without loading it: a spin's pushes bind
    /// the whole window again to where its jump bound it, and binding the same placeholder again would only make
    /// every label and row over for the same picture.
    /// </summary>
    private bool ShowsPlaceholderOf(PlayingBlock block, GameIndex entry) =>
        !block.IsLoading && _placeholders.TryGetValue(block, out var shown) && ReferenceEquals(block.CurrentGameData, shown)
        && string.Equals(shown.address, entry.address, StringComparison.Ordinal) && shown.height == entry.height
        && string.Equals(block.GameAddress, entry.address ?? "", StringComparison.Ordinal);

    /// <summary>Shows the game of the own centred block (no caller in play).</summary>
    public void BlockInit(PlayingBlock block, GameData gameData)
    {
        var shown = CurrentlyClosestPanel == PlayerPosition;
        if (shown) block.Init(gameData.address ?? "", gameData, false);
        _blocksInfos[block] = new BlockInfoData(CurrentlyClosestPanel, new GameIndex { address = gameData.address, height = gameData.height })
        {
            BlockGameData = shown ? gameData : null,
        };
    }

    /// <summary>The own zibbets the scoring of the hand in play holds, kept while the own game changes blocks.</summary>
    private List<Zibbet>? _scoredRow;

    private static List<Zibbet> ScoredRow(PlayingBlock block) => block.SlotsController.GetCards().OfType<ZibbetCard>().Select(c => c.Zibbet).ToList();

    /// <summary>
    /// Records what a block shows: its player index, its entry and the real game it holds, if any (null while it
    /// shows placeholder data, loading or not), so only real games are reused when blocks are rebound.
    /// </summary>
    private BlockInfoData Record(PlayingBlock block, int playerIndex, GameIndex entry, GameData? data)
    {
        if (!_blocksInfos.TryGetValue(block, out var info)) return _blocksInfos[block] = new BlockInfoData(playerIndex, entry) { BlockGameData = data };
        info.PlayerIndex = playerIndex;
        info.BlockGameIndex = entry;
        info.BlockGameData = data;
        return info;
    }

    public async Task LoadGameDataAsync(PlayingBlock block, GameIndex entry)
    {
        var address = entry.address;
        GameData? game;
        try
        {
            game = await Source.GetGame(address);
            if (game == null) throw new InvalidOperationException("no game with this address");
        }
        catch (Exception e)
        {
            Log.Error($"Error while loading GameData for block {address} ({entry.height}): {e.Message}");
            return;
        }
        await FrameTask.SwitchToMainThread();
        if (!block.IsAlive) return;
        if (!Binds(block, entry, game))
        {
            BindArrived(block, entry, game);
            return;
        }
        // Three to five neighbours answer in the same frame at a block start; each bound game builds its row and
        // texts, so a frame binds a few and the rest follow in the next frames, in the order they arrived. They are
        // bound late in the frame: a spin or a rebinding earlier in the same frame that moves their blocks on costs
        // nothing then, where a game bound on arrival would build its row only for that row to go again.
        if (_arrivedLoads.Count >= FreeBindSlots())
            Trace($"Queued the load of {address} ({game.height}) into {block.SceneObject.Name}");
        _arrivedLoads.Enqueue((block, entry, game));
    }

    /// <summary>Games bound to their blocks in one frame at most; the others wait for the next frames.</summary>
    public int _maxBindsPerFrame = 2;

    private readonly Queue<(PlayingBlock Block, GameIndex Entry, GameData Game)> _arrivedLoads = new();
    private int _bindFrame = -1;
    private int _bindsInFrame;

    /// <summary>Loaded games still waiting for a frame to be bound in.</summary>
    public int QueuedLoads => _arrivedLoads.Count;

    private int FreeBindSlots()
    {
        var frame = Runtime.Timing.Time.FrameCount;
        if (frame != _bindFrame)
        {
            _bindFrame = frame;
            _bindsInFrame = 0;
        }
        return Math.Max(1, _maxBindsPerFrame) - _bindsInFrame;
    }

    private bool TakeBindSlot()
    {
        if (FreeBindSlots() <= 0) return false;
        _bindsInFrame++;
        return true;
    }

    private void BindQueuedLoads()
    {
        while (_arrivedLoads.Count > 0)
        {
            var (block, entry, game) = _arrivedLoads.Peek();
            // A load that is dropped or handed to the refresher binds nothing and takes no slot of the frame.
            if (block.IsAlive && Binds(block, entry, game) && !TakeBindSlot()) return;
            _arrivedLoads.Dequeue();
            if (block.IsAlive) BindArrived(block, entry, game);
        }
    }

    private bool ShowsEntry(PlayingBlock block, string? address) =>
        _blocksInfos.TryGetValue(block, out var info) && string.Equals(info.BlockGameIndex.address, address, StringComparison.Ordinal);

    /// <summary>The arrived game would be bound: its block still shows its entry and it needs no refresh.</summary>
    private bool Binds(PlayingBlock block, GameIndex entry, GameData game) =>
        ShowsEntry(block, entry.address) && (entry.height == game.height || OnBlockRefreshRequested == null);

    private void BindArrived(PlayingBlock block, GameIndex entry, GameData game)
    {
        var address = entry.address;
        if (!ShowsEntry(block, address))
        {
            Trace($"Dropped the late load of {address} ({entry.height}) into {block.SceneObject.Name}: the block was rebound");
            return;
        }
        // A game that moved on since the list was fetched is the refresher's to place. Without one, its block shows
        // the game as it is now rather than keep its placeholder and loading look for ever.
        if (entry.height != game.height && OnBlockRefreshRequested is { } refresh)
        {
            Trace($"{address} moved from {entry.height} to {game.height} since the list was fetched: refresh of {block.SceneObject.Name} asked for");
            refresh(block);
            return;
        }
        _blocksInfos[block].BlockGameData = game;
        block.Init(address ?? "", game, false);
        Trace($"Loaded {address} ({game.height}) into {block.SceneObject.Name}");
    }

    /// <summary>A verbose line of the stack's binding and loading, with the frame it happened in (tests read them).</summary>
    private static void Trace(string text) =>
        Log.Verbose(nameof(SlotsScrollController), $"[SlotsScrollController] {text} at frame {Runtime.Timing.Time.FrameCount}");

    public void ReinitBlocks(int centerIndex, bool forceInit, bool withRequest)
    {
        if (_snapPanelList == null || _blocks.Count == 0) return;
        BlockInit(_blocks[_snapPanelList.CurrentPanel], centerIndex, forceInit, withRequest);
        UpdateIndexLists();
        RebindWindow(withRequest, skipClosest: true);
    }

    private void RebindWindow(bool withRequest, bool skipClosest)
    {
        var closest = _snapPanelList?.CurrentPanel ?? -1;
        for (var k = 0; k < panelsIndexes.Count && k < playersIndexes.Count; k++)
        {
            if (skipClosest && panelsIndexes[k] == closest) continue;
            BlockInit(_blocks[panelsIndexes[k]], playersIndexes[k], false, withRequest);
        }
    }

    /// <summary>The placeholder data of a block whose game is still loading.</summary>
    public static GameData GetDummyData(GameIndex index) => new()
    {
        address = index.address,
        height = index.height,
        limit = BlockNumbers.BaseLimit(index.height),
        zibbets_owned = [],
        username = "Some dude",
    };

    /// <summary>Ascending height, then address; no caller (live lists are ordered by height alone).</summary>
    public static List<GameIndex> SortPlayers(List<GameIndex> list) => Ordering.SortByHeightThenAddress(list);

    protected override void LateUpdate() => BindQueuedLoads();

    protected override void Update()
    {
        for (var i = 0; i < _blocks.Count && i < _progressivePlaceholders.Count; i++)
            _blocks[i].Transform.Position = _progressivePlaceholders[i].Position;
        if (!_isBlockStarted && !_useGameData) return;
        var list = _snapPanelList;
        if (list == null) return;

        var selected = PlayerSelected;
        if (selected != _prevPlayerSelected)
        {
            _prevPlayerSelected = selected;
            OnPlayerSelected?.Invoke(selected);
        }

        var dt = Runtime.Timing.Time.DeltaTime;
        if (!_spinningToPlayer && !list.IsPressed && _currentScrollVelocity.Length() > _minVelocityMagnitude)
        {
            list.Velocity = _currentScrollVelocity;
            var length = _currentScrollVelocity.Length();
            var step = dt * _scrollVelocityLoss * length;
            _currentScrollVelocity = step >= length ? Vector2.Zero : _currentScrollVelocity * ((length - step) / length);
        }
        else _currentScrollVelocity = Vector2.Zero;

        var closest = CurrentlyClosestPanel;
        if (!list.IsPressed && !_spinningToPlayer && !_inAnimation)
        {
            if (closest < 0) SpinToPlayer(0);
            else if (closest >= _playersAddress.Count && _playersAddress.Count > 0) SpinToPlayer(_playersAddress.Count - 1);
        }

        // A rebinding can leave the player index unchanged while another panel is centred: that counts as a change too.
        if (closest != _prevCurrentlyClosestPanel || panelsIndexes.Count == 0 || panelsIndexes[panelsIndexes.Count / 2] != list.CurrentPanel)
            OnPanelChanged();

        if (_currentDelayAfterScroll > 0f) _currentDelayAfterScroll -= dt;
        else _canBeUpdated = true;

        UpdateEndPictures();

        if (_spin)
        {
            _spin = false;
            SpinToPlayer(-1);
        }
    }

    private void OnPanelChanged()
    {
        OnPanelsRepositioned?.Invoke();
        StopMoveRoutine();
        UpdateIndexLists();
        if (prevPanelsIndexes.Count > 0 && !ScrollHelpMethods.ListNoChanged(prevPanelsIndexes, panelsIndexes))
        {
            if (ScrollHelpMethods.IsSingleShift(prevPanelsIndexes, panelsIndexes))
            {
                var moved = ScrollHelpMethods.GetMovedElement(panelsIndexes, prevPanelsIndexes);
                var k = panelsIndexes.IndexOf(moved);
                if (k >= 0) BlockInit(_blocks[moved], playersIndexes[k], false, !_inAnimation);
            }
            else RebindWindow(!_inAnimation, skipClosest: false);
        }
        prevPanelsIndexes = panelsIndexes;
        _prevCurrentlyClosestPanel = CurrentlyClosestPanel;
        _canBeUpdated = false;
        _currentDelayAfterScroll = _delayAfterScroll;
        CheckPaging();
    }

    private void UpdateEndPictures()
    {
        var h = (panelsIndexes.Count - 1) / 2;
        var n = _playersAddress.Count;
        var c = CurrentlyClosestPanel;
        var waiting = ctx?.State == GameState.WaitingForPlayerInput;
        if (_topImage != null)
        {
            var hide = c <= n - h || _inAnimation || !waiting;
            if (hide)
            {
                if (_topVisible && _bottomImage != null) _topImage.SetParent(_bottomImage.Parent, false);
                _topImage.SetActive(false);
            }
            else
            {
                var k = h + Math.Max(n - c, -h);
                if (k >= 0 && k < panelsIndexes.Count)
                {
                    _topImage.SetParent(_progressivePlaceholders[panelsIndexes[k]].SceneObject, false);
                    _topImage.Transform.LocalPosition = _topImageOffset;
                }
                _topImage.SetActive(true);
            }
            _topVisible = !hide;
        }
        if (_bottomImage != null)
        {
            _bottomVisible = c < 2 && waiting;
            _bottomImage.SetActive(_bottomVisible);
        }
    }
}
