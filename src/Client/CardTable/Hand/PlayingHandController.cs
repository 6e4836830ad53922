using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.FadePlanes;
using Client.CardTable.Cards;
using Client.CardTable.Scoring;
using Client.CardTable.Slots;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Journal;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.CardTable.Hand;

/// <summary>
/// The local player's hand in one game view: deals each block's hand (old hand to the trash, the refill flight,
/// new cards one by one), moves cards between rows, keeps the selection of up to five cards with its live
/// best-combination preview, sorts, and plays or discards the selection through the backend.
/// </summary>
public sealed partial class PlayingHandController : Component, IPlayingHandController, ICombinationPreviewSource
{
    public const string PlayingScoringAnimationMessage = "Playing scoring animation";

    /// <summary>Raised after every selection change with the selection's best combination, or −1 when nothing is selected.</summary>
    public event Action<Combination>? OnCombinationPreview;

    /// <summary>Raised when a dealing loop has dealt every waiting hand.</summary>
    public event Action? OnHandDealt;

    /// <summary>Raised when a discard has dealt its drawn cards (the drawn records, in dealing order).</summary>
    public event Action<IReadOnlyList<Card>>? OnDiscardDealt;

    private void RaiseDiscardDealt(IReadOnlyList<Card> drawn) => OnDiscardDealt?.Invoke(drawn);

    public IComboDisplay? _comboUIHandler;
    public BlockSessionContext? SessionContext { get; set; }
    public CardsSlotsController? _handController;
    public Transform? _cardSpawnPos;
    public int _maxSelectedCards = 5;
    public CardsSortType _sortType = CardsSortType.RankSuit;
    public CardsSlotsController? _currentlyPlayingHand;
    public CardsSlotsController? _trashHand;
    public RefillAnimation? _refillAnimation;
    public LayoutAnimationController? layoutAnimationController;
    /// <summary>The stack's fade planes: the top one clears while a layout is scored, so the stack behind stays readable.</summary>
    public FadePlanes? _fadePlanes;
    private readonly List<PlayingCard> _selectedCards = new();
    private bool _isProcessing;
    private readonly Stack<Card[]> _pendingTrashStacks = new();
    public bool Test;
    public List<string> _debugSelection = new();

    public IReadOnlyList<PlayingCard> SelectedCards => _selectedCards;

    /// <summary>True for a card id the face-down attack lists; the attack presentation sets it when it exists.</summary>
    public Func<string, bool>? FlippedByAttack { get; set; }

    /// <summary>The hand row's cards as playing cards, in row order.</summary>
    public List<PlayingCard> HandCards => _handController?.GetCards().OfType<PlayingCard>().ToList() ?? new();

    private static float BetweenCardsSeconds => AnimationTimings.GetSeconds(AnimationTimings.BetweenCardsDelay);

    private bool OwnGame => SessionContext?.Mode != GameSessionController.GameMode.Spectator;

    protected override void Update()
    {
        if (!Test) return;
        Test = false;
        ManualSelect(_debugSelection, false, CancellationToken.None).Forget("[PlayingHandController] ManualSelect");
    }

    public void Initialize(IReadOnlyList<Card> cards, CancellationTokenSource? cancellation) =>
        WaitingWhileCardsGoToTrashAsync(cards.ToArray(), cancellation?.Token ?? CancellationToken.None).Forget("[PlayingHandController] WaitingWhileCardsGoToTrashAsync");

    /// <summary>True while a hand is being dealt (the old one going to the trash, the new one coming in).</summary>
    public bool IsDealing => _isProcessing;

    public async Task WaitingWhileCardsGoToTrashAsync(Card[] cards, CancellationToken token)
    {
        if (_isProcessing)
        {
            _pendingTrashStacks.Push(cards);
            return;
        }
        _isProcessing = true;
        _pendingTrashStacks.Push(cards);
        try
        {
            while (_pendingTrashStacks.Count > 0)
            {
                await ProcessBatchAsync(_pendingTrashStacks.Pop(), token);
                token.ThrowIfCancellationRequested();
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            throw;
        }
        finally
        {
            _isProcessing = false;
        }
        OnHandDealt?.Invoke();
    }

    private async Task ProcessBatchAsync(Card[] batch, CancellationToken token)
    {
        foreach (var card in _selectedCards.ToList()) card?.Deselect();
        _selectedCards.Clear();
        RemoveSelectListener(HandCards);
        var refill = _refillAnimation != null ? _refillAnimation.AnimTask(token) : null;
        await TransferCardsFromToAsync(_handController!, _trashHand!, null, token);
        token.ThrowIfCancellationRequested();
        DestroyTrashCards();
        if (refill != null)
        {
            await refill;
            token.ThrowIfCancellationRequested();
        }
        await SmoothRefillCardsAwaitable(batch.ToList(), token);
        token.ThrowIfCancellationRequested();
    }

    public async Task SmoothRefillCardsAwaitable(List<Card> newCardsInfo, CancellationToken token)
    {
        try
        {
            foreach (var record in newCardsInfo)
            {
                SpawnCardWithInfo(record);
                await FrameTask.DelaySeconds(BetweenCardsSeconds, token);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            throw;
        }
    }

    public PlayingCard SpawnCardWithInfo(Card record)
    {
        var card = CardsSpawner.Instance!.SpawnPlayingCard(record, SessionContext, Transform, _cardSpawnPos);
        if (FlippedByAttack?.Invoke(record.uniqueId ?? "") == true && card.AnimationVisuals is { IsFliped: false } motion)
            motion.FlipToBack();
        _handController!.AddCard(card, true, false);
        WatchCard(card);
        SortCards();
        return card;
    }

    /// <summary>
    /// Moves cards one by one; the moved cards' pointer and drag components are off during the move and get their
    /// earlier states back however the move ends.
    /// </summary>
    public async Task TransferCardsFromToAsync(CardsSlotsController fromController, CardsSlotsController toController,
        IReadOnlyList<PlayingCard>? cardsToTransfer, CancellationToken token)
    {
        var cards = (cardsToTransfer ?? fromController.GetCards().OfType<PlayingCard>().ToList()).ToList();
        var states = RememberAndDisable(cards);
        try
        {
            foreach (var card in cards)
            {
                fromController.RemoveCard(card, true);
                toController.AddCard(card, true, false);
                await FrameTask.DelaySeconds(BetweenCardsSeconds, token);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            throw;
        }
        finally
        {
            Restore(states);
        }
    }

    private static Dictionary<CardBase, (bool Interactable, bool Drag)> RememberAndDisable(IEnumerable<CardBase> cards)
    {
        var states = new Dictionary<CardBase, (bool, bool)>();
        foreach (var card in cards)
        {
            if (states.ContainsKey(card)) continue;
            states[card] = (card.Interactable?.Enabled ?? false, card.Draggable3DObject?.Enabled ?? false);
            if (card.Interactable != null) card.Interactable.Enabled = false;
            if (card.Draggable3DObject != null) card.Draggable3DObject.Enabled = false;
        }
        return states;
    }

    private static void Restore(Dictionary<CardBase, (bool Interactable, bool Drag)> states)
    {
        foreach (var (card, (interactable, drag)) in states)
        {
            if (!card.IsAlive) continue;
            if (card.Interactable != null) card.Interactable.Enabled = interactable;
            if (card.Draggable3DObject != null) card.Draggable3DObject.Enabled = drag;
        }
    }

    public void DestroyTrashCards()
    {
        if (_trashHand == null) return;
        foreach (var card in _trashHand.GetCards())
        {
            _trashHand.RemoveCard(card, true);
            if (card is PlayingCard playing) CardsSpawner.Instance?.ReturnToPool(playing);
        }
    }

    public void ProcessCardSelection(CardBase selectedCard, bool selected)
    {
        if (GameStateManager.Instance?.IsInState(GameState.PlayingHand, SessionContext) == true) return;
        if (selectedCard is not PlayingCard card)
        {
            Log.Warning("ProcessCardSelection called with null card, ignoring selection event");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Processing card selection. Value - {0}", selected));
        if (selected)
        {
            _selectedCards.Add(card);
            if (_selectedCards.Count == _maxSelectedCards)
            {
                Log.Info("Blocking other cards");
                SwitchSelectableState(false, true);
            }
        }
        else
        {
            _selectedCards.Remove(card);
            if (_selectedCards.Count == _maxSelectedCards - 1)
            {
                Log.Info("Unlocking other cards");
                SwitchSelectableState(true, true);
            }
        }
        CalculateEstimatedLayout();
    }

    public void SwitchSelectableState(bool value, bool excludeSelected)
    {
        foreach (var card in HandCards)
        {
            if (excludeSelected && _selectedCards.Contains(card)) continue;
            card.CanBeSelected = value && !card.Card.disabled;
        }
    }

    public void CalculateEstimatedLayout()
    {
        _selectedCards.RemoveAll(c => c is null || !c.IsAlive);
        if (_selectedCards.Count == 0)
        {
            _comboUIHandler?.Reset();
            OnCombinationPreview?.Invoke((Combination)(-1));
            return;
        }
        var records = _selectedCards.Select(c => c.Card).ToList();
        GetLayoutComboResult best;
        try
        {
            best = ZibbetGame.GetBestCombo(records, SessionContext?.CurrentGameData?.zibbets_permanent ?? []);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Left alone, the preview would still name the previous selection's combination: clear it, and let the
            // selection stand (this runs inside the card's select event, which must not throw).
            Log.Error("[PlayingHandController] The best-combination preview failed: " + e.Message);
            _comboUIHandler?.Reset();
            OnCombinationPreview?.Invoke((Combination)(-1));
            return;
        }
        _comboUIHandler?.ShowPreviewCombo(best.combination, best.multPerm);
        OnCombinationPreview?.Invoke(best.combination);
    }

    /// <summary>Deselects every selected card and empties the selection, also for cards that no longer listen.</summary>
    public void ClearSelection()
    {
        var selected = _selectedCards.ToList();
        _selectedCards.Clear();
        foreach (var card in selected) card.Deselect();
    }

    // The hand cards' select events, one subscription a card, ended with the hand.
    private KeyedSubscriptions<CardBase>? _cardSelections;

    private void WatchCard(CardBase card) =>
        (_cardSelections ??= Own(new KeyedSubscriptions<CardBase>()))
            .Set<Action<CardBase, bool>>(card, ProcessCardSelection, h => card.OnSelectEvent += h, h => card.OnSelectEvent -= h);

    public void AddSelectListener(IEnumerable<CardBase> cards)
    {
        foreach (var card in cards) WatchCard(card);
    }

    public void RemoveSelectListener(IEnumerable<CardBase> cards)
    {
        foreach (var card in cards) _cardSelections?.Remove(card);
    }

    public void SortCards()
    {
        if (_handController == null) return;
        IComparer<Card?> comparer = _sortType switch
        {
            CardsSortType.RankSuit => RankThenSuitComparer.Instance,
            CardsSortType.SuitRank => SuitThenRankComparer.Instance,
            _ => throw new ArgumentOutOfRangeException(nameof(_sortType), _sortType, "[PlayingHandController] unknown sort type"),
        };
        var sorted = HandCards.Select(c => c.Card).OrderBy(c => c, comparer).Select(c => c.uniqueId ?? "").ToList();
        _handController.ReorderCards(sorted);
    }

    public void SwitchSortType()
    {
        _sortType = _sortType == CardsSortType.RankSuit ? CardsSortType.SuitRank : CardsSortType.RankSuit;
        SortCards();
    }
}
