using System.Collections;
using System.Numerics;
using Client.CardTable.Cards;
using Client.Presentation.Layout;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.CardTable.Slots;

/// <summary>
/// A row of card objects on slots. Cards are never tweened into place: every frame each card moves towards its slot
/// at a capped speed and turns towards the slot's rotation, so moving a slot moves its card; animations move or
/// reorder slots. A dragged card is left to the pointer and swaps with the card it passes. In created-slot mode the
/// row makes one "cardSlot" child per card (card p chases slot p); in static-slot mode the slots exist on their own and
/// each card holds a slot index. The row does not own its cards; it owns the slots it creates.
/// </summary>
public sealed class CardsSlotsController : Component
{
    private List<CardBase> _cards = [];
    private readonly Dictionary<CardBase, int> _cachedCardsPositions = [];

    // The drag events of the row's cards while they stand in it, ended with the row.
    private KeyedSubscriptions<CardBase>? _cardDrags;
    private List<Transform> _slots = [];
    private CardBase? _draggableCard;
    private bool isCrossing;

    public Layout3D? _layout;
    public float _returnTime = 0.2f;
    public float _slotPosFollowSpeed = 1f;
    public float _slotRotFollowSpeed = 180f;
    public float _cardAdditionalRotation = -3f;
    public bool _allowDrag = true;
    public bool _goToFirstPlane = true;
    public Vector3 _tooltipsOffset;

    /// <summary>The row's cards open tooltips that face the camera (a block's rows in the stack).</summary>
    public bool _tooltipsFaceCamera;
    public bool _allowCardsSwap = true;
    public bool _lightsZibbets;
    public bool _isShopCardsController;
    public bool _useStaticSlots;
    public bool _collectSlotsOnAwake;

    /// <summary>
    /// Overlapping cards keep one order on screen, each card over its left neighbour and the hovered or dragged one
    /// over all: the hand's corner indices stay visible while the cards sway, which depth alone would flip.
    /// </summary>
    public bool _stableDrawOrder;

    /// <summary>Raised after a drag swap (row, from, to), before <see cref="OnCardsChanged"/>.</summary>
    public event Action<CardsSlotsController, int, int>? OnCardsSwap;

    /// <summary>Raised with the row's own list when its content or order changed; listeners must not change it.</summary>
    public event Action<List<CardBase>>? OnCardsChanged;

    public float CardsAdditionalRotation
    {
        get => _cardAdditionalRotation;
        set => _cardAdditionalRotation = value;
    }

    public bool AllowDrag
    {
        get => _allowDrag;
        set => _allowDrag = value;
    }

    public bool LightsZibbets
    {
        get => _lightsZibbets;
        set => _lightsZibbets = value;
    }

    public int CardsCount => _cards.Count;

    /// <summary>The slots in row order (created mode) or slot order (static mode).</summary>
    public IReadOnlyList<Transform> Slots => _slots;

    public bool IsCrossing => isCrossing;

    protected override void Awake()
    {
        if (!_useStaticSlots || !_collectSlotsOnAwake) return;
        _slots = SceneObject.Children.Select(c => c.Transform).ToList();
    }

    /// <summary>The slot index a card holds in static-slot mode, or -1.</summary>
    public int SlotIndexOf(CardBase card) => _cachedCardsPositions.TryGetValue(card, out var i) ? i : -1;

    public bool AddCard(CardBase card, bool raiseEvents = true, bool forceSetPosition = false)
    {
        if (_useStaticSlots)
        {
            var index = 0;
            while (index < _slots.Count && _cachedCardsPositions.ContainsValue(index)) index++;
            if (index >= _slots.Count)
            {
                // Every slot is held: the card stays out of the row rather than chasing a slot that does not exist.
                Log.Warning($"[CardsSlotsController] All {_slots.Count} slots of '{Name}' are held; '{card.Name}' was not added");
                return false;
            }
            _cachedCardsPositions.Add(card, index);
        }
        else
        {
            CreateSlot();
        }
        _cards.Add(card);
        if (forceSetPosition && _useStaticSlots)
        {
            var slot = SlotOf(_cards.Count - 1);
            card.Transform.Position = slot.Position;
            card.Transform.Rotation = SlotChase.TargetRotation(slot, _cardAdditionalRotation);
        }
        if (_allowDrag)
        {
            if (card.Draggable3DObject != null) card.Draggable3DObject.Enabled = true;
            (_cardDrags ??= Own(new KeyedSubscriptions<CardBase>())).Set(card, () =>
            {
                card.OnBeginDragEvent += OnBeginDrag;
                card.OnEndDragEvent += OnEndDrag;
            }, () =>
            {
                card.OnBeginDragEvent -= OnBeginDrag;
                card.OnEndDragEvent -= OnEndDrag;
            });
        }
        else if (card.Draggable3DObject != null)
        {
            card.Draggable3DObject.Enabled = false;
        }
        FitToRow(card);
        card.Visuals?.InitCardVisual(LightsZibbets, _isShopCardsController, false);
        if (card.AnimationVisuals != null) card.AnimationVisuals.GoToTheFirstPlane = _goToFirstPlane;
        card.PoolInfoStorage?.SetOffset(_tooltipsOffset);
        card.PoolInfoStorage?.SetFacesCamera(_tooltipsFaceCamera);
        if (raiseEvents) OnCardsChanged?.Invoke(_cards);
        return true;
    }

    // A card takes the size of the row it joins (a block's small zibbet row, the table's full-size rows): it grows
    // or shrinks on its way there rather than sitting at the size of the row it came from.
    private void FitToRow(CardBase card)
    {
        var parent = card.Transform.Parent?.LossyScale ?? Vector3.One;
        var target = Transform.LossyScale / parent;
        if (Vector3.Distance(card.Transform.LocalScale, target) < 0.01f * target.Length()) return;
        card.Transform.ScaleTo(target, _returnTime * 2f).SetEase(Ease.OutQuad);
    }

    public void RemoveCard(CardBase card, bool raiseEvents = true)
    {
        var p = _cards.IndexOf(card);
        if (p < 0) return;
        _cardDrags?.Remove(card);
        _cards.RemoveAt(p);
        if (_stableDrawOrder)
        {
            card.Visuals?.SetDrawOrder(0);
            if (card.Interactable is { } interactable) interactable.DrawOrder = 0;
        }
        if (ReferenceEquals(_draggableCard, card)) _draggableCard = null;
        if (_useStaticSlots) _cachedCardsPositions.Remove(card);
        else RemoveSlot(p);
        if (raiseEvents) OnCardsChanged?.Invoke(_cards);
    }

    public void RemoveAllCards()
    {
        while (_cards.Count > 0) RemoveCard(_cards[0], false);
    }

    public List<CardBase> GetCards() => new(_cards);

    public List<string> GetCardsIDs() => _cards.Select(c => c.ID).ToList();

    public Transform CreateSlot()
    {
        var slot = new SceneObject("cardSlot", SceneObject).Transform;
        slot.LocalPosition = Vector3.Zero;
        slot.LocalRotation = Quaternion.Identity;
        _slots.Add(slot);
        return slot;
    }

    public void RemoveSlot(int index)
    {
        SceneObject.Destroy(_slots[index].SceneObject);
        _slots.RemoveAt(index);
    }

    public void InitializeNSlots(int n)
    {
        for (var i = _slots.Count; i < n; i++) CreateSlot();
        while (_slots.Count > Math.Max(0, n)) RemoveSlot(_slots.Count - 1);
    }

    private Transform SlotOf(int position) => _useStaticSlots ? _slots[_cachedCardsPositions[_cards[position]]] : _slots[position];

    protected override void Update()
    {
        Follow(Time.DeltaTime);
        if (_allowCardsSwap && _draggableCard != null && !isCrossing) DragSwapTest();
        if (_stableDrawOrder) OrderDrawing();
    }

    private void OrderDrawing()
    {
        for (var p = 0; p < _cards.Count; p++)
        {
            var card = _cards[p];
            if (!card.IsAlive) continue;
            var onTop = ReferenceEquals(card, _draggableCard) || card.Interactable?.PointerIn == true;
            var order = onTop ? _cards.Count + 1 : p + 1;
            card.Visuals?.SetDrawOrder(order);
            // The pointer takes the card drawn on top, not the nearest one.
            if (card.Interactable is { } interactable) interactable.DrawOrder = order;
        }
    }

    private void Follow(float dt)
    {
        for (var p = 0; p < _cards.Count; p++)
        {
            var card = _cards[p];
            if (ReferenceEquals(card, _draggableCard) || !card.IsAlive) continue;
            SlotChase.Follow(card.Transform, SlotOf(p), _slotPosFollowSpeed, _slotRotFollowSpeed, _cardAdditionalRotation, dt);
        }
    }

    private void DragSwapTest()
    {
        var d = _cards.IndexOf(_draggableCard!);
        if (d < 0) return;
        var i = SlotChase.FirstPassed(_cards, d);
        if (i >= 0) Swap(i);
    }

    private void Swap(int i)
    {
        isCrossing = true;
        try
        {
            var d = _cards.IndexOf(_draggableCard!);
            SlotChase.SwapWithDragged(_cards, _slots, d, i, _layout);
            OnCardsSwap?.Invoke(this, d, i);
            OnCardsChanged?.Invoke(_cards);
        }
        finally
        {
            // A failing listener must not leave the row locked against every later swap.
            isCrossing = false;
        }
    }

    public void OnBeginDrag(CardBase card)
    {
        _draggableCard = card;
        card.Transform.RotateTo(Vector3.Zero, _returnTime).SetEase(Ease.OutBack);
    }

    public void OnEndDrag(CardBase card) => _draggableCard = null;

    public void ReorderCards(List<string> newOrder)
    {
        var cards = new List<CardBase>(_cards);
        var slots = new List<Transform>(_slots);
        var newCards = new List<CardBase>();
        var newSlots = new List<Transform>();
        foreach (var id in newOrder)
        {
            var k = cards.FindIndex(c => c.ID == id);
            newCards.Add(cards[k]);
            newSlots.Add(slots[k]);
        }
        _cards = newCards;
        _slots = newSlots;
        for (var k = 0; k < _slots.Count; k++) _slots[k].SceneObject.SiblingIndex = k;
        _layout?.RecalculateChildrenPosition();
    }

    public void SyncWithLibrary(List<string> libraryCardIDs, Func<string, ZibbetCard?> createCardCallback, bool reorderOnly)
    {
        var snapshot = GetCards();
        var byId = new Dictionary<string, CardBase>();
        foreach (var card in snapshot) byId[card.ID] = card;
        if (!reorderOnly)
        {
            for (var k = snapshot.Count - 1; k >= 0; k--)
            {
                var card = snapshot[k];
                if (libraryCardIDs.Contains(card.ID)) continue;
                RemoveCard(card, false);
                if (card is ZibbetCard zibbet && CardsSpawner.Instance is { IsAlive: true } spawner) spawner.ReturnToPool(zibbet);
                else SceneObject.Destroy(card.SceneObject);
            }
            foreach (var id in libraryCardIDs)
            {
                if (byId.ContainsKey(id)) continue;
                if (createCardCallback(id) is { } created) AddCard(created, false, false);
            }
        }
        ReorderCards(libraryCardIDs);
    }

    public void Shuffle() => AnimateShuffle(5f, 0.2f, 6.5f);

    /// <summary>The number of swaps a shuffle makes: floor(duration / delay) in single precision; none for an infinite quotient.</summary>
    public static int ShuffleSwapCount(float duration, float delayPerSwap)
    {
        var quotient = MathF.Floor(duration / delayPerSwap);
        return float.IsFinite(quotient) && quotient > 0f ? (int)quotient : 0;
    }

    public Sequence? AnimateShuffle(float duration, float delayPerSwap, float cardInShuffleSpeed)
    {
        isCrossing = true;
        var n = _cards.Count;
        var random = new Random();
        var rememberedSpeed = _slotPosFollowSpeed;
        _slotPosFollowSpeed = cardInShuffleSpeed;
        void Finish()
        {
            OnCardsChanged?.Invoke(_cards);
            isCrossing = false;
            _slotPosFollowSpeed = rememberedSpeed;
        }
        // Fewer than two cards cannot draw two distinct places: no swaps, the shuffle ends as usual.
        var swaps = n < 2 ? 0 : ShuffleSwapCount(duration, delayPerSwap);
        if (swaps == 0)
        {
            Finish();
            return null;
        }
        var sequence = TweenManager.Default.Sequence().SetTarget(this);
        for (var appended = 0; appended < swaps;)
        {
            var i = random.Next(n);
            var j = random.Next(n);
            if (i == j) continue;
            sequence.AppendCallback(() => ShuffleStep(i, j));
            sequence.AppendInterval(delayPerSwap);
            appended++;
        }
        sequence.OnComplete(Finish);
        return sequence;
    }

    private void ShuffleStep(int i, int j)
    {
        if (i >= _cards.Count || j >= _cards.Count) return;
        _cards.Swap(i, j);
        _slots.Swap(i, j);
        _slots[i].SceneObject.SiblingIndex = i;
        _slots[j].SceneObject.SiblingIndex = j;
        _layout?.RecalculateChildrenPosition();
    }

    /// <summary>Flips every card to its back one after another; the caller runs the routine to its end.</summary>
    public IEnumerator FlipToBackAllCards(bool startFromLeft, float betweenCardsDelay, float afterDelay)
    {
        var cards = GetCards();
        if (cards.Count == 0) yield break;
        if (!startFromLeft) cards.Reverse();
        for (var k = 0; k < cards.Count; k++)
        {
            if (k > 0) yield return Wait.Seconds(betweenCardsDelay);
            cards[k].AnimationVisuals?.FlipToBack();
        }
        var flip = (startFromLeft ? cards[0] : cards[^1]).AnimationVisuals?.FlipDuration ?? 0f;
        yield return Wait.Seconds(afterDelay + flip + betweenCardsDelay * (cards.Count - 1));
    }
}
