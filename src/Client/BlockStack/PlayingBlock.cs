using System.Numerics;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Session.Contracts;
using Client.Presentation.Text;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.RichText;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack;

/// <summary>
/// One player's 3D block in the stack: shows a game's height, required and current score, user name, team mark and
/// owned zibbets, and, on a game the local player attacked, that attack's zibbets. It is the hub of its object:
/// the sibling components reset themselves on <see cref="OnInitBlock"/>. Only the block of the view's own game
/// lets its zibbets be reordered, and a new order is sent to the backend at once.
/// </summary>
public sealed class PlayingBlock : Component, IPlayingBlock
{
    private readonly Dictionary<string, Zibbet> _zibbetCache = new(StringComparer.Ordinal);
    private GameData _gameData = new();
    private CardsSlotsController? _looseSlotsController;
    private bool _destroyRequested;

    public SceneObject? _teamMark;
    public CardsSlotsController? _attackedCardsHolder;
    public CardsSlotsController? _cardsSlotsController;
    public PlayingBlockVisuals? _playingBlockVisuals;
    public List<SceneObject> _disableForEnemyBlock = [];
    public TextTyper? _textTyper;
    public RichTextLabel? _requiredScoreTMP;
    public RichTextLabel? _currentScoreTMP;
    public RichTextLabel? _blockCountTMP;
    public RichTextLabel? _usernameTMP;
    public Vector2 _usernameSizeDefault = new(300, 56);
    public Vector2 _usernameSizeCompressed = new(250, 56);
    public Vector3 _usernamePosDefault;
    public Vector3 _usernamePosCompressed;
    public string _gameAddress = "";
    public float _defaultBlockTimer;
    public Color _timeColor = Color.White;

    public ulong requiredScore;
    public ulong currentScore;
    public ulong blockCount;
    public float blockTimer;

    public PlayingBlock()
    {
    }

    /// <summary>A block outside any scene (backend messages and their tests read only its game and row).</summary>
    public PlayingBlock(GameData? currentGameData, CardsSlotsController? slotsController = null)
    {
        _gameData = currentGameData ?? new GameData();
        _looseSlotsController = slotsController;
    }

    /// <summary>Raised at the end of every initialisation from game data, with whether it shows the view's own game.</summary>
    public event Action<bool>? OnInitBlock;

    public GameData CurrentGameData => _gameData;

    public ulong Height { get; private set; }

    public bool IsLoading { get; set; }

    public BlockSessionContext? SessionContext { get; private set; }

    public string GameAddress => _gameAddress;

    /// <summary>The block shows the view's own game.</summary>
    public bool IsPlayerBlock =>
        SessionContext?.CurrentGameData?.address is { } own && string.Equals(_gameAddress, own, StringComparison.Ordinal);

    /// <summary>The block's row of owned zibbet cards.</summary>
    public CardsSlotsController SlotsController =>
        _cardsSlotsController ?? (_looseSlotsController ??= new SceneObject("Zibbet Row").AddComponent<CardsSlotsController>());

    public CardsSlotsController? AttackedCardsHolder => _attackedCardsHolder;

    public PlayingBlockVisuals? PlayingBlockVisuals => _playingBlockVisuals;

    /// <summary>Sends a new owned order to the backend; tests give their own.</summary>
    public Func<IReadOnlyList<Zibbet>, GameData> OrderUploader { get; set; } = ZibbetGame.UpdateZibbetsOrder;

    /// <summary>A destroyed block counts as no block.</summary>
    public bool IsDestroyed => _destroyRequested || (!IsAlive && SessionContext != null);

    public void Destroy()
    {
        _destroyRequested = true;
        if (IsAlive) SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// What a game message attacking this block needs: its game's address and its enabled zibbets' proto ids in
    /// slot order; none once the block is destroyed. A block whose row was never made has no zibbets (and gets no row
    /// object for the asking: game messages are also built where no scene runs).
    /// </summary>
    public AttackRecipient? ToAttackRecipient() => IsDestroyed ? null
        : new AttackRecipient(CurrentGameData?.address, ((_cardsSlotsController ?? _looseSlotsController)?.GetCards() ?? []).OfType<ZibbetCard>()
            .Where(card => !card.Zibbet.disabled).Select(card => card.Zibbet.protoId).ToArray());

    public void SetContext(BlockSessionContext? ctx) => SessionContext = ctx;

    protected override void Start()
    {
        var ctx = SessionContext;
        if (ctx != null)
            Subscribe<Action<Zibbet[]>>(OnZibbetsOrderChanged, h => ctx.LocalGameEvents.OnZibbetsOrderChanged += h,
                h => ctx.LocalGameEvents.OnZibbetsOrderChanged -= h);
        var row = _cardsSlotsController;
        if (row != null)
            Subscribe<Action<List<CardBase>>>(OnCardsChanged, h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    /// <summary>Shows a game; with <paramref name="isLoading"/> the data are a placeholder until the real ones arrive.</summary>
    public void Init(string gameAddress, GameData gameData, bool isLoading)
    {
        var teamShown = gameData.tournamentAvailable;
        _teamMark?.SetActive(teamShown);
        IsLoading = isLoading;
        _gameData = gameData;
        _gameAddress = gameAddress ?? "";
        currentScore = 0;
        blockTimer = _defaultBlockTimer;
        Height = gameData.height;
        blockCount = gameData.height;
        requiredScore = ShownLimit(gameData);

        FillAttackRow(gameData);
        WriteText(_requiredScoreTMP, BlockNumbers.RequiredScoreText(requiredScore));
        WriteText(_blockCountTMP, BlockNumbers.Number(blockCount));
        WriteText(_currentScoreTMP, BlockNumbers.CurrentScoreText(currentScore));

        if (_usernameTMP != null)
        {
            _usernameTMP.Transform.LocalPosition = teamShown ? _usernamePosCompressed : _usernamePosDefault;
            _usernameTMP.WorldBoxSize = teamShown ? _usernameSizeCompressed : _usernameSizeDefault;
            _usernameTMP.Color = _timeColor;
            WriteText(_usernameTMP, RichText.Escape(BlockNumbers.ShortUserName(gameData.username)));
        }

        var isPlayer = IsPlayerBlock;
        if (_cardsSlotsController != null)
        {
            _cardsSlotsController._allowDrag = isPlayer;
            _cardsSlotsController._lightsZibbets = isPlayer;
        }
        foreach (var obj in _disableForEnemyBlock) obj.SetActive(isPlayer);
        OnInitBlock?.Invoke(isPlayer);
        SynchronizeWithLibrary(gameData.zibbets_owned ?? []);
    }

    /// <summary>
    /// The required score shown: the limit, except on the own block under an applied limit attack (zibbet 141),
    /// where it is the limit the block would have without the attack, counted up later by the attack presentation.
    /// </summary>
    public ulong ShownLimit(GameData gameData)
    {
        var attack = gameData.attackMessage;
        if (IsPlayerBlock && attack is { applied: true } && (attack.zibbets ?? []).Any(z => z.protoId == ZibbetIds.ShownLimitRaise))
            return BlockNumbers.BaseLimit(gameData.height);
        return gameData.limit;
    }

    public void UpdateScore(ulong score)
    {
        currentScore = score;
        WriteText(_currentScoreTMP, BlockNumbers.CurrentScoreText(score));
        _playingBlockVisuals?.UpdateColumns(score);
    }

    public void SetRequiredScore(ulong value)
    {
        requiredScore = value;
        WriteText(_requiredScoreTMP, BlockNumbers.RequiredScoreText(value));
    }

    /// <summary>Brings the owned-zibbet row to <paramref name="newOrder"/>, creating only the missing cards.</summary>
    public void SynchronizeWithLibrary(IReadOnlyList<Zibbet> newOrder)
    {
        var row = _cardsSlotsController;
        var newIds = newOrder.Select(z => z.uniqueId ?? "").ToList();
        _zibbetCache.Clear();
        foreach (var z in newOrder) _zibbetCache[z.uniqueId ?? ""] = z;
        if (row != null)
        {
            var current = row.GetCardsIDs().ToHashSet(StringComparer.Ordinal);
            var reorderOnly = current.SetEquals(newIds);
            // Without a spawner no card can be made: the row keeps the ids it can show, in the new order.
            var shown = CardsSpawner.Instance == null ? newIds.Where(current.Contains).ToList() : newIds;
            row.SyncWithLibrary(shown, CreateCardFromID, reorderOnly);
            var cards = row.GetCards();
            for (var i = 0; i < cards.Count && i < newOrder.Count; i++)
                if (cards[i] is ZibbetCard card) card.Init(newOrder[i]);
        }
        if (IsPlayerBlock && SessionContext?.Mode == GameSessionController.GameMode.Game)
        {
            Log.Info($"ZIBBETS OWNED CHANGED TO - {newOrder.Count}");
            if (GameSessionInfo.Instance?.CurrentGameData is { } current) current.zibbets_owned = newOrder.ToList();
        }
    }

    private ZibbetCard? CreateCardFromID(string id)
    {
        if (!_zibbetCache.TryGetValue(id, out var zibbet)) return null;
        var spawner = CardsSpawner.Instance;
        var row = _cardsSlotsController;
        if (spawner == null || row == null) return null;
        var card = spawner.SpawnZibbet(zibbet, SessionContext, row.Transform.Parent, row.Transform);
        card.CanBeSelected = IsPlayerBlock && !zibbet.disabled;
        return card;
    }

    private void FillAttackRow(GameData gameData)
    {
        var holder = _attackedCardsHolder;
        if (holder == null) return;
        var spawner = CardsSpawner.Instance;
        foreach (var card in holder.GetCards().OfType<ZibbetCard>())
        {
            holder.RemoveCard(card, raiseEvents: false);
            spawner?.ReturnToPool(card);
        }
        var attack = gameData.attackMessage;
        var local = GameSessionInfo.Instance?.LocalGameAddress;
        if (attack == null || spawner == null || local == null || !string.Equals(attack.sender, local, StringComparison.Ordinal)) return;
        foreach (var zibbet in attack.zibbets ?? [])
            holder.AddCard(spawner.SpawnZibbet(zibbet, SessionContext, holder.Transform.Parent, holder.Transform), raiseEvents: true);
    }

    private void OnZibbetsOrderChanged(Zibbet[] zibbets)
    {
        if (SessionContext?.Mode == GameSessionController.GameMode.Spectator) return;
        if (string.Equals(_gameAddress, GameSessionInfo.Instance?.LocalGameAddress, StringComparison.Ordinal)) SynchronizeWithLibrary(zibbets);
    }

    /// <summary>
    /// Sends the dragged order. A refused upload is logged and the row goes back to the order the session holds, so
    /// the row never shows an order the backend does not have.
    /// </summary>
    internal void OnCardsChanged(List<CardBase> cards)
    {
        // Only the own game's order is the player's to send: a pooled block showing another game never uploads.
        if (SessionContext?.Mode == GameSessionController.GameMode.Spectator || !IsPlayerBlock) return;
        var order = cards.OfType<ZibbetCard>().Select(c => c.Zibbet).ToList();
        try
        {
            var answer = OrderUploader(order);
            if (GameSessionInfo.Instance is { } info) info.CurrentGameData = answer;
        }
        catch (Exception e)
        {
            Log.Error($"[PlayingBlock] The zibbet order could not be saved: {e.Message}");
            SynchronizeWithLibrary(GameSessionInfo.Instance?.CurrentGameData?.zibbets_owned ?? _gameData.zibbets_owned ?? []);
        }
    }

    private void WriteText(RichTextLabel? label, string text)
    {
        if (label == null) return;
        if (_textTyper != null) _textTyper.UpdateOriginalTexts(label, text);
        else label.Text = text;
    }
}
