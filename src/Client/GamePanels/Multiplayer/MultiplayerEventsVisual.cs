using System.Globalization;
using System.Collections;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.BlockStack.Replay;
using Client.CardTable.Slots;
using Client.GamePanels.Combo;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.Presentation.Text;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Client.TableView;

namespace Client.GamePanels.Multiplayer;

/// <summary>
/// The attack presentation of one game view: the attack state with its change event, the attack row (the zibbets
/// of a received attack) and the transit row (zibbets flying between blocks), the bookkeeping of what the received
/// attack affected, keyed by the attack zibbet's prototype id, and the routines the presentations share. The
/// presentations themselves come through <see cref="Presentations"/>.
/// </summary>
public sealed class MultiplayerEventsVisual : Component, IMultiplayerEventsVisual, IShopAttackPresentation, IRunInfoAttackPresentation,
    IChainedCombinations, IReplayAttackReset, IBestCombinationBan
{
    private MultiplayerEventState _currentState = MultiplayerEventState.Default;
    private List<uint> _instantAttackTargets = new();
    private readonly SortedDictionary<uint, List<uint>> _attackAffectedZibbets = new();
    private readonly SortedDictionary<uint, List<string>> _attackAffectedData = new();
    private readonly SortedDictionary<uint, List<Combination>> _attackAffectedCombination = new();
    private uint _protoIdCounter = 100000;

    /// <summary>Raised on every assignment of <see cref="CurrentState"/>, changed or not.</summary>
    public event Action<MultiplayerEventState>? OnCurrentStateChanged;

    public BlockSessionContext? _blockSessionContext;
    public BlockStack.FadePlanes.FadePlanes? _fadePlanes;
    public ICombatBackground? _combatBackgroundVisual;
    public CardsSlotsController? _zibbetsSlotsController;
    public CardsSlotsController? _zibbetsAnimatedSlotsController;
    public TextTyper? _textTyper;
    public CardsSlotsController? _playingHandSlotsController;
    /// <summary>Description of the current defence or the attack prompt, typed by <see cref="_textTyper"/>.</summary>
    public Runtime.RichText.RichTextLabel? _descriptionText;
    /// <summary>Colours of the description in a defence and in an attack (our labels take one colour, not four corners).</summary>
    public Runtime.Rendering.Color _defenseColorGradient = Runtime.Rendering.Color.FromHex("#7CFFB2");
    public Runtime.Rendering.Color _attackColorGradient = Runtime.Rendering.Color.FromHex("#FF7A66");
    /// <summary>The combination plate of zibbet 126 and the template of the plates of zibbet 132.</summary>
    public Combat.ComboAnimation? _comboAnimation;
    public IShopBuyLock? _shopButtonUI;
    public Transform? _zibbetsSpawnPosition;
    public int _chainedEffectIndex = 5;
    public float _delayAfterZibbetSpawned = 2f;
    public float _standartDelay = 0.5f;
    public float _durationBP;
    public float _telepatDelayBP = 1.5f;
    public float _throwDelayBP = 0.5f;

    /// <summary>Registered by the run-information panel when it starts; told the restricted combinations.</summary>
    public SessionInfoController? SessionInfoController { get; set; }

    /// <summary>The received attack, effect and own attack presentations; none runs without it.</summary>
    public IAttackPresentations? Presentations { get; set; }

    /// <summary>The defence presentation; without it a defence returns to the default look at once.</summary>
    public IDefencePresentation? DefencePresentation { get; set; }

    /// <summary>Enemy zibbet the player picked during an attack that lets them choose.</summary>
    public ZibbetCard? selectedZibbet;

    /// <summary>Set by a presentation to cut the rest of a received attack short.</summary>
    public bool forceSkipAnimation;

    public ushort DiscardsOffset { get; set; }

    public MultiplayerEventState CurrentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            OnCurrentStateChanged?.Invoke(value);
        }
    }

    /// <summary>A new list of the zibbet cards of the attack row, in slot order.</summary>
    public List<ZibbetCard> ZibbetCards => _zibbetsSlotsController?.GetCards().OfType<ZibbetCard>().ToList() ?? new();

    /// <summary>True when the attack row holds at least one card.</summary>
    public bool Initialized => _zibbetsSlotsController is { CardsCount: > 0 };

    /// <summary>No attack turns a lost block into a saved loss.</summary>
    public bool SavedLosing => false;

    public IReadOnlyList<uint> InstantAttackTargets => _instantAttackTargets;

    protected override void Awake()
    {
        Subscribe<Action<List<uint>>>(SetInstantAttack, h => ZibbetGame.InstantAttackTargets += h, h => ZibbetGame.InstantAttackTargets -= h);
        if (_blockSessionContext is { } context)
            Subscribe<Action<GameData>>(OnBlockStarted, h => context.LocalGameEvents.OnBlockStarted += h,
                h => context.LocalGameEvents.OnBlockStarted -= h);
    }

    private void SetInstantAttack(List<uint> targets) => _instantAttackTargets = new List<uint>(targets);

    private GameData CurrentGameData => _blockSessionContext?.CurrentGameData ?? throw new InvalidOperationException(
        "[MultiplayerEventsVisual] the view has no current game data");

    internal void OnBlockStarted(GameData data)
    {
        Log.Info($"data attack message - {Describe(data.attackMessage)}");
        Log.Info($"data attack defence - {(data.attackDefence == null ? "none" : data.attackDefence.items?.Count + " items")}");
        _attackAffectedData.Clear();
        _attackAffectedCombination.Clear();
        var current = GameSessionInfo.Instance?.CurrentGameData ?? data;
        RecordHandHits(current.attackMessage);
        if (current.attackMessage == null && current.attackDefence == null) RemoveAllZibbets();
    }

    /// <summary>The hand attacks whose cards the backend names; their effects show on these cards.</summary>
    private static readonly IReadOnlyList<uint> HandHitZibbets = Attacks.AttackPresentations.Hitting(Attacks.AttackHits.NamedHandCards);

    /// <summary>
    /// An applied attack that names the hand cards it hit records them, so its effect is shown on those cards (and
    /// the face-down ones are dealt face down); without names the hand effects find no cards.
    /// </summary>
    private void RecordHandHits(AttackMessage? message)
    {
        if (message is not { applied: true, affected: { } affected }) return;
        foreach (var protoId in HandHitZibbets)
            if (affected.TryGetValue(protoId.ToString(CultureInfo.InvariantCulture), out var ids) && ids is { Count: > 0 })
                _attackAffectedData[protoId] = new List<string>(ids);
    }

    private static string Describe(AttackMessage? message) => message == null
        ? "none"
        : $"{message.zibbets?.Count ?? 0} zibbets from {message.sender}, applied {message.applied}";

    // Attack row.

    public ZibbetCard AddZibbet(Zibbet zibbet)
    {
        var row = _zibbetsSlotsController ?? throw new InvalidOperationException("[MultiplayerEventsVisual] no attack row");
        var spawner = CardsSpawner.Instance ?? throw new InvalidOperationException("[MultiplayerEventsVisual] no card spawner");
        var card = spawner.SpawnZibbet(zibbet, _blockSessionContext, row.Transform.Parent, _zibbetsSpawnPosition);
        card.CanBeSelected = false;
        row.AddCard(card, raiseEvents: true, forceSetPosition: false);
        return card;
    }

    public void RemoveZibbet(CardBase zibbetCard, bool raiseEvents)
    {
        _zibbetsSlotsController?.RemoveCard(zibbetCard, raiseEvents);
        _zibbetsAnimatedSlotsController?.RemoveCard(zibbetCard, raiseEvents);
        SceneObject.Destroy(zibbetCard.SceneObject);
        if (!Initialized) _combatBackgroundVisual?.AnimateContrast(false);
    }

    public void RemoveAllZibbets()
    {
        foreach (var card in ZibbetCards) RemoveZibbet(card, true);
    }

    public void ChangeStateToDefault()
    {
        _fadePlanes?.ChangeStateToDefault();
        if (Initialized) _combatBackgroundVisual?.AnimateContrast(true);
        _textTyper?.EraseAll();
        CurrentState = MultiplayerEventState.Default;
        GameView.Of(_blockSessionContext)?.ScrollController?.ChangeInteractableStatus(true);
    }

    // Presentations: the state first, then the routine (a view without presentations returns to the default look).

    public Routine ShowOpponentAttack(AttackMessage attackMessage, bool skip)
    {
        CurrentState = MultiplayerEventState.OpponentAttack;
        return StartRoutine(Presentations?.ReceivedAttack(this, attackMessage, skip) ?? FillAttackRow(attackMessage));
    }

    public IEnumerator AttackPlayer(ZibbetCard zibbetCard) => Presentations?.OwnAttack(this, zibbetCard) ?? BackToDefault();

    public Routine Attack(ZibbetCard zibbetCard)
    {
        CurrentState = MultiplayerEventState.Attack;
        return StartRoutine(AttackPlayer(zibbetCard));
    }

    public Routine Defend(IReadOnlyList<DefenceLogItem> items)
    {
        CurrentState = MultiplayerEventState.Defense;
        return StartRoutine(DefencePresentation?.Defence(this, items) ?? BackToDefault());
    }

    public IEnumerator ZibbetsOpponentAttackAnimations(ZibbetCard zibbetCard) =>
        Presentations?.ZibbetEffect(this, zibbetCard) ?? Empty();

    /// <summary>Without its presentation a received attack still fills the attack row, then the view returns to default.</summary>
    internal IEnumerator FillAttackRow(AttackMessage attackMessage)
    {
        foreach (var zibbet in attackMessage.zibbets ?? [])
        {
            AddZibbet(zibbet);
            yield return Wait.Seconds(AnimationTimings.BetweenCardsDelay);
        }
        yield return BackToDefault();
    }

    private IEnumerator BackToDefault()
    {
        yield return null;
        ChangeStateToDefault();
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    // Bookkeeping of the received attack.

    public bool ZibbetApplied(uint protoId, out Zibbet? zibbet)
    {
        zibbet = new Zibbet();
        var message = CurrentGameData.attackMessage;
        if (message == null) return false;
        zibbet = message.zibbets?.FirstOrDefault(z => z.protoId == protoId);
        return message.applied && zibbet != null;
    }

    public void SetAffectedData(IReadOnlyList<Card> affectedCards, uint protoId) =>
        _attackAffectedData[protoId] = affectedCards.Select(c => c.uniqueId ?? "").ToList();

    public IReadOnlyList<string> GetAffectedData(uint protoId) =>
        _attackAffectedData.TryGetValue(protoId, out var ids) ? ids : Array.Empty<string>();

    /// <summary>Removes the card record of the id once its effect has been shown.</summary>
    public void RemoveAffectedData(uint protoId) => _attackAffectedData.Remove(protoId);

    /// <summary>Every card id recorded under any attack zibbet.</summary>
    public HashSet<string> AffectedCardIds() => _attackAffectedData.Values.SelectMany(ids => ids).ToHashSet();

    public bool HasAffectedZibbets(uint protoId) => _attackAffectedZibbets.ContainsKey(protoId);

    public void SetAffectedZibbets(IReadOnlyList<uint> affectedTargets, uint protoId) =>
        _attackAffectedZibbets[protoId] = new List<uint>(affectedTargets);

    public IReadOnlyList<uint> GetAffectedZibbets(uint protoId) =>
        _attackAffectedZibbets.TryGetValue(protoId, out var ids) ? ids : Array.Empty<uint>();

    public void RemoveAffectedZibbets(uint protoId) => _attackAffectedZibbets.Remove(protoId);

    /// <summary>Stores the caller's list object itself: a caller that adds to it later changes what is stored.</summary>
    public void SetAffectedCombo(List<Combination> affectedCombinations, uint protoId) =>
        _attackAffectedCombination[protoId] = affectedCombinations;

    /// <summary>The stored list of the id, or a new empty list that is not stored.</summary>
    public List<Combination> GetAffectedCombo(uint protoId) =>
        _attackAffectedCombination.TryGetValue(protoId, out var list) ? list : new List<Combination>();

    /// <summary>Every restricted combination but those of the chained-combination zibbet, in id order, duplicates kept.</summary>
    public List<Combination> GetChainedCombo() =>
        _attackAffectedCombination.Where(e => e.Key != ZibbetIds.ComboBan).SelectMany(e => e.Value).ToList();

    IReadOnlyList<Combination> IChainedCombinations.GetChainedCombo() => GetChainedCombo();

    public IEnumerator? BanBestCombination(Func<Combination> bestOfLayout)
    {
        if (!ZibbetApplied(ZibbetIds.ComboBan, out _)) return null;
        if (ZibbetCards.FirstOrDefault(c => c.Zibbet.protoId == ZibbetIds.ComboBan) is not { } card) return null;
        SetAffectedCombo([bestOfLayout()], ZibbetIds.ComboBan);
        return ZibbetsOpponentAttackAnimations(card);
    }

    public bool CheckCardFlipped(string uniqueId) =>
        ZibbetApplied(ZibbetIds.FlippedCards, out _) && _attackAffectedData.TryGetValue(ZibbetIds.FlippedCards, out var ids) && ids.Contains(uniqueId);

    public void SetDiscardsOffset(ushort offset) => DiscardsOffset = offset;

    /// <summary>A sale ends the buying lock: the locked hand cards answer clicks and brighten again.</summary>
    public void ZibbetSold()
    {
        if (!ZibbetApplied(ZibbetIds.HandLock, out _)) return;
        StartRoutine(FreeLockedCards());
    }

    private IEnumerator FreeLockedCards()
    {
        var hand = GameView.Of(_blockSessionContext)?.PlayingHandController;
        var locked = GetAffectedData(ZibbetIds.HandLock);
        var cards = hand?.HandCards.Where(c => locked.Contains(c.ID)).ToList() ?? new List<PlayingCard>();
        _shopButtonUI?.ChangeBuyButtonState(true);
        hand?.AddSelectListener(cards);
        yield return Wait.Seconds(AnimationTimings.GetSeconds(1f));
        foreach (var card in cards)
        {
            card.Card.disabled = false;
            card.AnimationVisuals?.TriggerScoreAnimation();
            card.Visuals?.SetEffect(0);
            card.CanBeSelected = !card.Card.disabled;
            yield return Wait.Seconds(AnimationTimings.GetSeconds(0.1f));
        }
    }

    // Routines the presentations share.

    public IEnumerator TransferZibbetsFromTo(CardsSlotsController fromController, CardsSlotsController toController,
        IReadOnlyList<CardBase>? cardsToTransfer)
    {
        var cards = (cardsToTransfer ?? fromController.GetCards()).ToList();
        foreach (var card in cards)
        {
            // Another presentation running at the same time may have taken the card away meanwhile.
            if (!IsPresent(card)) continue;
            fromController.RemoveCard(card, raiseEvents: false);
            yield return null;
            if (!IsPresent(card)) continue;
            toController.AddCard(card, raiseEvents: false, forceSetPosition: false);
            card.Transform.SetParent(toController.Transform.Parent, keepWorldPose: true);
            yield return Wait.Seconds(AnimationTimings.BetweenCardsDelay);
        }
    }

    /// <summary>A card still in the scene and shown: one another presentation removed or hid is left alone.</summary>
    public static bool IsPresent(CardBase card) =>
        card.IsAlive && card.SceneObject.IsAlive && !card.SceneObject.IsDestroyRequested && card.SceneObject.ActiveInHierarchy;

    public IEnumerator AnimateDestroyZibbet(CardsSlotsController controller, CardBase card)
    {
        if (!IsPresent(card)) yield break;
        card.AnimateDestroy();
        _blockSessionContext?.CameraShake?.Shake("Disolve");
        SFXPlayer.Instance?.PlayZibbetDisappearSound();
        yield return Wait.Seconds(AnimationTimings.CardDestructionTime);
        yield return Wait.Seconds(AnimationTimings.BaseDelayHalved);
        controller.RemoveCard(card, raiseEvents: false);
        SceneObject.Destroy(card.SceneObject);
        yield return Wait.Seconds(AnimationTimings.BaseDelayHalved);
    }

    // Developer commands.

    public Zibbet CreateDebugZibbet() => new() { uniqueId = Guid.NewGuid().ToString(), protoId = _protoIdCounter++ };

    public void DebugAddZibbet() => AddZibbet(CreateDebugZibbet());

    public void DebugRemoveZibbet()
    {
        if (ZibbetCards.FirstOrDefault() is { } first) RemoveZibbet(first, true);
    }

    /// <summary>The attack zibbets whose hand effects <see cref="DebugReinitHand"/> deals cards for.</summary>
    private static readonly IReadOnlySet<uint> ReinitHandZibbets = Attacks.AttackPresentations.Hitting(Attacks.AttackHits.DealtHandCards).ToHashSet();

    /// <summary>The attack zibbets <see cref="AddZibbets"/> puts a test zibbet in the own block's row for.</summary>
    private static readonly IReadOnlySet<uint> TargetZibbets = Attacks.AttackPresentations.Hitting(Attacks.AttackHits.OwnZibbets).ToHashSet();

    /// <summary>
    /// Deals, for each hand-effect zibbet of the message in order, up to its value of the cards of the deck and
    /// discard piles not yet in the hand (in a random order) into the hand, and records them as that zibbet's cards,
    /// so its effect finds cards to act on. Returns the dealt records per zibbet.
    /// </summary>
    public List<(uint ProtoId, List<Card> Cards)> DebugReinitHand(AttackMessage attackMessage)
    {
        var hand = GameView.Of(_blockSessionContext)?.PlayingHandController;
        var data = _blockSessionContext?.CurrentGameData;
        var dealt = new List<(uint, List<Card>)>();
        if (hand == null || data == null)
        {
            Log.Warning("[MultiplayerEventsVisual] DebugReinitHand: no hand or game data in the view");
            return dealt;
        }
        var inHand = hand.HandCards.Select(c => c.Card.uniqueId).ToHashSet(StringComparer.Ordinal);
        foreach (var zibbet in attackMessage.zibbets ?? [])
        {
            if (!ReinitHandZibbets.Contains(zibbet.protoId)) continue;
            var pool = (data.deck ?? []).Concat((data.discards?.cards ?? []).SelectMany(pile => pile ?? []))
                .Where(c => !inHand.Contains(c.uniqueId)).OrderBy(_ => Random.Shared.Next()).ToList();
            var take = float.IsPositiveInfinity(zibbet.value) ? 0 : (int)Math.Clamp(MathF.Floor(zibbet.value), 0f, pool.Count);
            var kept = pool.Take(take).ToList();
            foreach (var card in kept)
            {
                hand.SpawnCardWithInfo(card);
                inHand.Add(card.uniqueId);
            }
            SetAffectedData(kept, zibbet.protoId);
            dealt.Add((zibbet.protoId, kept));
        }
        return dealt;
    }

    /// <summary>
    /// Puts a test zibbet into the own block's row for each targeting zibbet of the message, and records it as that
    /// zibbet's target. Returns the test zibbets made.
    /// </summary>
    public List<Zibbet> AddZibbets(AttackMessage attackMessage)
    {
        var made = new List<Zibbet>();
        var scroller = GameView.Of(_blockSessionContext)?.ScrollController;
        if (scroller?.GetBlockByIndex(scroller.PlayerPosition)?.SlotsController is not { } row || CardsSpawner.Instance is not { } spawner)
        {
            Log.Warning("[MultiplayerEventsVisual] AddZibbets: no own block row to add to");
            return made;
        }
        foreach (var zibbet in attackMessage.zibbets ?? [])
        {
            if (!TargetZibbets.Contains(zibbet.protoId)) continue;
            var test = CreateDebugZibbet();
            var card = spawner.SpawnZibbet(test, _blockSessionContext, row.Transform.Parent, row.Transform);
            row.AddCard(card, raiseEvents: false);
            SetAffectedZibbets([test.protoId], zibbet.protoId);
            made.Add(test);
        }
        return made;
    }
}
