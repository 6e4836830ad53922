/*
 * Keeps two parallel lists, cards and slots, where the card at position p chases the slot at p;
 * every add, remove and swap must change both at the same index. Each frame Update moves the cards
 * towards their slots, then checks whether the dragged card has passed another and, if so, swaps
 * the two. Drag swaps raise both events, while a reorder raises only OnCardsSwap for each
 * exchange.
 */
using System.Numerics;
using Client.CardTable.Cards;
using Client.Presentation.Layout;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.CardTable.Slots;

/// <summary>
/// The older, playing-card-only row: one created slot per card, the same chase and drag swap as
/// <see cref="CardsSlotsController"/>, and a reorder by prototype ids made of silent swaps.
/// </summary>
public sealed class PlayingCardsSlotsController : Component
{
    public enum CardSortType
    {
        RankSuit = 0,
        SuitRank = 1,
    }

    private readonly List<PlayingCard> _cards = [];
    private readonly List<Transform> _slots = [];
    private PlayingCard? _draggableCard;
    private bool isCrossing;

    public Layout3D? _layout;
    public float _returnTime = 0.2f;
    public float _slotPosFollowSpeed = 1f;
    public float _slotRotFollowSpeed = 180f;
    public float _cardAdditionalRotation = -3f;
    public bool _sortCards;
    public CardSortType _sortType = CardSortType.RankSuit;
    public bool _allowDrag = true;

    public event Action<PlayingCardsSlotsController, int, int>? OnCardsSwap;
    public event Action<List<PlayingCard>>? OnCardsChanged;

    public bool AllowDrag
    {
        // Within this class the flag is read only in AddCard, so a change applies to cards added
        // afterwards.
        get => _allowDrag;
        set => _allowDrag = value;
    }

    public CardSortType SortType => _sortType;

    public void AddCard(PlayingCard card, bool raiseEvents = true)
    {
        var slot = new SceneObject("cardSlot", SceneObject).Transform;
        _cards.Add(card);
        _slots.Add(slot);
        if (card.Draggable3DObject != null) card.Draggable3DObject.Enabled = _allowDrag;
        if (raiseEvents) OnCardsChanged?.Invoke(_cards);
    }

    public void RemoveCard(PlayingCard card, bool raiseEvents = true)
    {
        var p = _cards.IndexOf(card);
        if (p < 0) return;
        SceneObject.Destroy(_slots[p].SceneObject);
        _cards.RemoveAt(p);
        _slots.RemoveAt(p);
        if (raiseEvents) OnCardsChanged?.Invoke(_cards);
    }

    /// <summary>
    /// Listeners hear OnCardsChanged once per removed card, each time with the shortened list.
    /// </summary>
    public void RemoveAllCards()
    {
        while (_cards.Count > 0) RemoveCard(_cards[0], true);
    }

    public List<PlayingCard> GetCards() => new(_cards);

    public List<uint> GetCardsIDs() => _cards.Select(c => c.Card.protoId).ToList();

    /// <summary>
    /// Fills positions from the left, swapping in the wanted card from wherever it stands: 7,3,5 to
    /// 5,7,3 goes through 5,3,7. newOrder needs an entry for each position, naming an id present in
    /// the row.
    /// </summary>
    public void ReorderCards(List<uint> newOrder)
    {
        var ids = GetCardsIDs();
        for (var k = 0; k < _cards.Count; k++)
        {
            if (ids[k] == newOrder[k]) continue;
            var j = ids.IndexOf(newOrder[k]);
            SwapCardsSilently(k, j, false);
            // Keeps the id list in step with the cards, so later lookups find current positions.
            ids.Swap(k, j);
        }
        _layout?.RecalculateChildrenPosition();
    }

    public void SwapCardsSilently(int index1, int index2, bool recalculate)
    {
        _cards.Swap(index1, index2);
        // The slot travels with its card, so the card keeps chasing the same object and moves only
        // as that slot is laid out anew.
        _slots.Swap(index1, index2);
        _slots[index1].SceneObject.SiblingIndex = index1;
        if (recalculate) _layout?.RecalculateChildrenPosition();
        OnCardsSwap?.Invoke(this, index1, index2);
    }

    public void OnBeginDrag(PlayingCard card)
    {
        _draggableCard = card;
        // The turn to zero rotation holds because Update skips the dragged card and does not pull
        // it back to its slot's rotation.
        card.Transform.RotateTo(Vector3.Zero, _returnTime).SetEase(Ease.OutBack);
    }

    public void OnEndDrag(PlayingCard card) => _draggableCard = null;

    public void SwitchSortType() => _sortType = _sortType == CardSortType.RankSuit ? CardSortType.SuitRank : CardSortType.RankSuit;

    /// <summary>Kept for scenes that call it; this row does not sort.</summary>
    public void SortCards()
    {
    }

    /// <summary>Kept for scenes that call it; this row does not synchronise.</summary>
    public void SyncWithLibrary(List<uint> ids, Func<uint, PlayingCard?> callback, bool reorderOnly)
    {
        _ = (ids, callback, reorderOnly);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var p = 0; p < _cards.Count; p++)
        {
            var card = _cards[p];
            if (ReferenceEquals(card, _draggableCard) || !card.IsAlive) continue;
            SlotChase.Follow(card.Transform, _slots[p], _slotPosFollowSpeed, _slotRotFollowSpeed, _cardAdditionalRotation, dt);
        }
        if (_draggableCard == null || isCrossing) return;
        var d = _cards.IndexOf(_draggableCard);
        if (d < 0) return;
        // With cards at x 0, 0.5 and the dragged one at index 2 now at 0.3, index 1 is returned
        // and they trade places.
        var i = SlotChase.FirstPassed(_cards, d);
        if (i >= 0) Swap(d, i);
    }

    private void Swap(int d, int i)
    {
        isCrossing = true;
        try
        {
            SlotChase.SwapWithDragged(_cards, _slots, d, i, _layout);
            OnCardsSwap?.Invoke(this, d, i);
            OnCardsChanged?.Invoke(_cards);
        }
        finally
        {
            // Resets even when a listener throws; otherwise Update would return early and no later
            // drag could swap.
            isCrossing = false;
        }
    }
}
