/*
 * Drives the lab from two jobs that Start launches side by side: a routine that deals the cards
 * and a task that fetches pictures and waits for the dealt zibbets. Update polls the lists the
 * deal fills until every card has landed, then latches _ready and starts the still picture.
 * Pointer handlers attached to each card log what happens, and the first drop latches _scripted
 * and starts the closing script. Neither latch is ever reset, so the still picture and the script
 * each run at most once per component.
 */
using System.Collections;
using System.Numerics;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Timing;
using Client.Backend.Config;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.DevTools;

/// <summary>
/// Runs the card-table scene: deals the hand and the zibbets from the deck, fetches zibbet pictures from the local
/// store, reports where the cards landed ("[CardTableLab] Ready"), logs hovers, drag swaps and row changes, and after
/// the first drop flips the hand to its back and face again and dissolves a zibbet out and in. Screenshots of those
/// moments go to the folder ZIBBET_LAB_SHOTS names.
/// </summary>
public sealed class CardTableLabController : Component
{
    public const string ShotsVariable = LaunchEnvironment.LabShotsVariable;
    private static readonly (ushort Rank, CardSuit Suit)[] HandCards =
    [
        (14, CardSuit.Spades), (13, CardSuit.Hearts), (12, CardSuit.Clubs), (11, CardSuit.Diamonds),
        (10, CardSuit.Spades), (7, CardSuit.Hearts), (4, CardSuit.Diamonds), (2, CardSuit.Clubs),
    ];

    /// <summary>
    /// Null when no folder is given; Shot then does nothing and the rest of the run goes on
    /// unchanged.
    /// </summary>
    private readonly string? _shots = LaunchEnvironment.Current.LabShotsFolder;
    /// <summary>
    /// Kept in the order of dealing and never rearranged, whereas the row's own GetCards is what
    /// the drop log reads for the current order.
    /// </summary>
    private readonly List<CardBase> _hand = [];
    private readonly List<ZibbetCard> _zibbets = [];
    private bool _ready;
    private bool _scripted;

    public Camera? MainCamera { get; set; }
    public CardsSpawner? Spawner { get; set; }
    public CardsSlotsController? Hand { get; set; }
    public CardsSlotsController? Zibbets { get; set; }
    public Transform? DeckSpawn { get; set; }

    protected override void Start()
    {
        // If this returns early nothing is dealt, _hand stays empty, and the count check in Update
        // keeps it from touching the missing rows. A missing MainCamera does not stop the run; it
        // only drops the position lines.
        if (Spawner == null || Hand == null || Zibbets == null) return;
        Subscribe<Action<CardsSlotsController, int, int>>((_, from, to) => Log.Info($"[CardTableLab] Swap {from} -> {to}"),
            h => Hand.OnCardsSwap += h, h => Hand.OnCardsSwap -= h);
        Subscribe<Action<List<CardBase>>>(cards => Log.Info("[CardTableLab] Cards changed: " + string.Join(",", cards.Select(c => c.ID))),
            h => Hand.OnCardsChanged += h, h => Hand.OnCardsChanged -= h);
        StartRoutine(Deal());
        FetchPictures().Forget("[CardTableLabController] FetchPictures");
    }

    private IEnumerator Deal()
    {
        for (var i = 0; i < HandCards.Length; i++)
        {
            var (rank, suit) = HandCards[i];
            // Ranks above 10 are worth 10, so the 13 of Hearts gets 10 and the 7 of Hearts keeps
            // 7. Index 4, the 10 of Spades, is the only hand card with an effect.
            var record = new Card { uniqueId = "Hand" + i, rank = rank, suit = suit, value = rank > 10 ? 10 : rank, appliedEffect = i == 4 ? EntropyEffect.Mutation : null };
            var card = Spawner!.SpawnPlayingCard(record, null, null, DeckSpawn);
            // Handlers are attached before the card joins the row, so its first hover or drag
            // there is already seen.
            Watch(card);
            _hand.Add(card);
            Hand!.AddCard(card, raiseEvents: false);
            yield return Wait.Seconds(0.06f);
        }
        // Variants and effects are paired by index, so the two arrays must stay the same length.
        // Update and FetchPictures both wait for five zibbets by a literal 5; with fewer variants
        // here the scene would never become ready and the pictures would never be bound.
        ZibbetVariant[] variants = [ZibbetVariant.BlockKeeper, ZibbetVariant.BlockManager, ZibbetVariant.Tesmora, ZibbetVariant.MaliciousBlockProducer, ZibbetVariant.BlockProducer];
        EntropyEffect?[] effects = [null, EntropyEffect.Aberration, null, EntropyEffect.Distortion, null];
        for (var i = 0; i < variants.Length; i++)
        {
            // The index gives each zibbet its own values: the first has protoId 10 and price 3,
            // the last protoId 14 and price 7. The last is also the one disabled sample.
            var record = new Zibbet { uniqueId = "Zibbet" + i, protoId = (uint)(10 + i), typ = variants[i], appliedEffect = effects[i], price = (uint)(3 + i), disabled = i == 4, value = 2 };
            var card = Spawner!.SpawnZibbet(record, null, null, DeckSpawn);
            Watch(card);
            _zibbets.Add(card);
            Zibbets!.AddCard(card, raiseEvents: false);
            yield return Wait.Seconds(0.06f);
        }
    }

    private void Watch(CardBase card)
    {
        // A card without a pointer target gets no handlers at all, the drag ones included.
        if (card.Interactable is not { } pointer) return;
        Subscribe<Action<Presentation.Pointer3D.Interactable3D>>(_ => OnHover(card), h => pointer.PointerEnterEvent += h, h => pointer.PointerEnterEvent -= h);
        Subscribe<Action<CardBase>>(c => Log.Info($"[CardTableLab] Drag start {c.ID}"), h => card.OnBeginDragEvent += h, h => card.OnBeginDragEvent -= h);
        Subscribe<Action<CardBase>>(OnDropped, h => card.OnEndDragEvent += h, h => card.OnEndDragEvent -= h);
    }

    /// <summary>Asks the local engine for zibbet media and binds the zibbets to them; without the store they keep the default picture.</summary>
    private async Task FetchPictures()
    {
        try
        {
            // Thrown so that an engine that fails to start ends in the same warning below as a
            // failed request, while the dealt cards stay usable.
            if (!EngineKitInitializer.Initialize()) throw new InvalidOperationException("the engine did not start");
            // The guest token has to be set before the zibbet requests that follow. Each run signs
            // in under a new random id.
            AuthBackend.SetJwtAuth(await AuthBackend.GuestAuth(Guid.NewGuid()));
            var coins = await ZibbetsBackend.GetZibcoins(0);
            var ids = new List<string>();
            foreach (var coin in coins.data ?? [])
            {
                var page = await ZibbetsBackend.GetZibbets(new GetZibbetsParams { zibcoin_id = coin.id, zibcoin_only = false });
                // OfType drops zibbets without a file id, so ids holds only usable entries.
                ids.AddRange((page.data ?? []).Select(z => z.file_s3_id).OfType<string>());
                if (ids.Count >= _zibbets.Count) break;
            }
            while (_zibbets.Count < 5) await NextFrame();
            // Bounded by both lists: with three ids and five zibbets the first three are
            // initialised again with a picture, the other two stay as dealt, and the log reports
            // 3.
            for (var i = 0; i < _zibbets.Count && i < ids.Count; i++)
            {
                var zibbet = _zibbets[i].Zibbet;
                zibbet.fileS3Id = ids[i];
                _zibbets[i].Init(zibbet);
            }
            Log.Info($"[CardTableLab] Pictures: {Math.Min(ids.Count, _zibbets.Count)}");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("[CardTableLab] No zibbet pictures from the local store: " + e.Message);
        }
    }

    protected override void Update()
    {
        // Counts are checked before Landed because an empty or half-dealt row could pass as
        // landed. The 2.5 seconds are a minimum, not a deadline: slower cards simply delay
        // readiness.
        if (_ready || _hand.Count < HandCards.Length || _zibbets.Count < 5 || Time.TimeSinceStart < 2.5f) return;
        if (!Landed(Hand!) || !Landed(Zibbets!)) return;
        _ready = true;
        foreach (var card in _hand.Concat<CardBase>(_zibbets)) ReportPosition(card);
        StartRoutine(HoldStillForShot());
    }

    /// <summary>The reference picture is taken with the idle sway stopped and every card at rest on its slot.</summary>
    private IEnumerator HoldStillForShot()
    {
        var cards = _hand.Concat<CardBase>(_zibbets).ToList();
        foreach (var motion in cards.Select(c => c.AnimationVisuals).OfType<CardTable.Motion.CardAnimationVisuals>())
        {
            // Stopping the sway leaves a card in whatever pose it had reached, so the tilt and
            // move parents are also put back to neutral.
            motion.IsIdle = false;
            if (motion.tiltParent != null) motion.tiltParent.LocalRotation = Quaternion.Identity;
            if (motion.moveParent != null) motion.moveParent.LocalPosition = Vector3.Zero;
        }
        Log.Info("[CardTableLab] Ready");
        Shot("table-ready.png");
        // The pose is held a little after the request so the picture is taken before the sway
        // resumes.
        yield return Wait.Seconds(0.2f);
        foreach (var motion in cards.Select(c => c.AnimationVisuals).OfType<CardTable.Motion.CardAnimationVisuals>()) motion.IsIdle = true;
    }

    /// <summary>
    /// Compares card i with slot i, so the row needs at least as many slots as cards. A single card
    /// more than 0.001 units away fails the whole row, and an empty row counts as landed.
    /// </summary>
    private static bool Landed(CardsSlotsController row)
    {
        var cards = row.GetCards();
        for (var i = 0; i < cards.Count; i++)
            if (Vector3.Distance(cards[i].Transform.Position, row.Slots[i].Position) > 0.001f) return false;
        return true;
    }

    private void ReportPosition(CardBase card)
    {
        if (MainCamera == null) return;
        var p = MainCamera.WorldToScreenPoint(card.Transform.Position);
        var gui = Screen.ToGui(new Vector2(p.X, p.Y));
        Log.Info(FormattableString.Invariant($"[CardTableLab] {card.ID} at ({gui.X:0}, {gui.Y:0})"));
    }

    private void OnHover(CardBase card)
    {
        // Hovers while cards are still flying are ignored. Once the script has begun they are
        // still logged, but no tilt routine or hover picture is started.
        if (!_ready) return;
        Log.Info($"[CardTableLab] Hover: {card.ID}");
        if (!_scripted) StartRoutine(ReportTilt(card));
    }

    private IEnumerator ReportTilt(CardBase card)
    {
        // Gives the card time to lean before it is measured. PointerIn is read after the wait, so
        // the line also tells whether the pointer was still on the card.
        yield return Wait.Seconds(0.6f);
        var tilt = card.AnimationVisuals?.tiltParent?.LocalEulerAngles ?? Vector3.Zero;
        var x = Runtime.Tweens.EulerAngles.WrapDegrees(tilt.X);
        var y = Runtime.Tweens.EulerAngles.WrapDegrees(tilt.Y);
        Log.Info(FormattableString.Invariant($"[CardTableLab] Tilt {card.ID} ({x:0.0}, {y:0.0}) hovered {card.Interactable?.PointerIn}"));
        Shot($"table-hover-{card.ID}.png");
    }

    private void OnDropped(CardBase card)
    {
        Log.Info($"[CardTableLab] Dropped {card.ID}; order {string.Join(",", Hand!.GetCardsIDs())}");
        if (_scripted) return;
        // Latched before the routine starts, so further drops are logged but cannot begin a second
        // script over the first.
        _scripted = true;
        StartRoutine(Script());
    }

    private IEnumerator Script()
    {
        yield return Wait.Seconds(1f);
        Shot("table-dropped.png");
        yield return Wait.Seconds(0.3f);
        // Yielding the row's own flip makes the script wait for it, so the log and picture below
        // show its result.
        yield return Hand!.FlipToBackAllCards(true, 0.06f, 0.1f);
        // One letter per card in dealing order; eight cards all turned over read BBBBBBBB.
        Log.Info("[CardTableLab] Flipped to back: " + string.Concat(_hand.Select(c => c.AnimationVisuals?.IsFliped == true ? "B" : "F")));
        Shot("table-flipped.png");
        yield return Wait.Seconds(0.4f);
        foreach (var card in Hand.GetCards())
        {
            card.AnimationVisuals?.FlipToFront();
            yield return Wait.Seconds(0.06f);
        }
        yield return Wait.Seconds(1f);
        Log.Info("[CardTableLab] Flipped to front");
        var target = _zibbets[2];
        target.AnimateDestroy();
        // The two waits split the dissolve so one picture falls in its middle. With a destruction
        // time of 1 s and a delay of 0.2 s, the picture comes at 0.5 s and the offset is logged at
        // 1.3 s.
        yield return Wait.Seconds(AnimationTimings.CardDestructionTime * 0.5f);
        Shot("table-dissolving.png");
        yield return Wait.Seconds(AnimationTimings.CardDestructionTime * 0.5f + AnimationTimings.CardDestructionDelay + 0.1f);
        Log.Info(FormattableString.Invariant($"[CardTableLab] Dissolved out {target.ID}: offset {target.Visuals?.Material?.GetFloat("_Disolve_Offset"):0.00}"));
        target.Visuals?.PlayCreationAnimation();
        // The same full time plus delay and margin applies to the way back, so the offset and
        // alpha test are read after the animation has ended.
        yield return Wait.Seconds(AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay + 0.1f);
        Log.Info(FormattableString.Invariant($"[CardTableLab] Dissolved in {target.ID}: offset {target.Visuals?.Material?.GetFloat("_Disolve_Offset"):0.00}, alpha test {target.Visuals?.Material?.IsKeywordEnabled("_ALPHATEST_ON")}"));
        yield return Wait.Seconds(0.5f);
        Shot("table-final.png");
        yield return Wait.Seconds(0.3f);
        Log.Info("[CardTableLab] Done");
    }

    private void Shot(string name)
    {
        if (_shots == null) return;
        // Creating a folder that already exists does nothing, so this can run before every
        // picture.
        Directory.CreateDirectory(_shots);
        Screenshot.Request(Path.Combine(_shots, name));
        Log.Info($"[CardTableLab] Screenshot {name}");
    }
}
