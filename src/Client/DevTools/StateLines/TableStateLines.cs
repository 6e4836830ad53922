using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.CardTable.Shop;
using Client.CardTable.Slots;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Tasks;
using Client.TableView;
using Client.CardTable.Table;
using Client.Backend.Config;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the game table for scripted runs: where the settled hand, shop and own cards stand on
/// the screen, the preview, the played order, the shown score beside the engine's, and screenshots of each stage
/// into the folder <see cref="ShotsVariable"/> names.
/// </summary>
public sealed class TableStateLines : Component
{
    public const string ShotsVariable = LaunchEnvironment.TableShotsVariable;
    private const int LastStepShotFrames = 75;
    private const int RaisedShotFrames = 20;
    private ulong _engineScore;
    private int _deals;
    private int _plays;
    private bool _scoringShot;
    private int _logSteps;
    private int _raisedShots;
    private int _shopOpens;
    private readonly Dictionary<TooltipCategory, int> _tooltipShots = [];
    private CardsSlotsController? _ownRowWatched;
    private Subscription? _ownRowSubscription;

    public string? ShotsFolder { get; set; }
    public Camera? MainCamera { get; set; }
    public BlockSessionContext? SessionContext { get; set; }
    public PlayingHandController? Hand { get; set; }
    public ShopController? Shop { get; set; }
    public CardsSlotsController? HandRow { get; set; }
    public CardsSlotsController? ShopRow { get; set; }
    public CardsSlotsController? OwnRow { get; set; }
    public LayoutAnimationController? Scoring { get; set; }

    protected override void Start()
    {
        var hub = SessionContext!.LocalGameEvents;
        var hand = Hand!;
        Subscribe<Action>(() => ReportSettled(HandRow!, "Hand", "dealt-" + (++_deals)).Forget("[TableStateLines] ReportSettled"), h => hand.OnHandDealt += h, h => hand.OnHandDealt -= h);
        Subscribe<Action<Combination>>(OnPreview, h => hand.OnCombinationPreview += h, h => hand.OnCombinationPreview -= h);
        Subscribe<Action<IReadOnlyList<Card>>>(OnDrew, h => hand.OnDiscardDealt += h, h => hand.OnDiscardDealt -= h);
        Subscribe<Action<Card[]>>(OnPlayed, h => hub.OnHandPlayed += h, h => hub.OnHandPlayed -= h);
        Subscribe<Action<CalculatedBlock>>(b =>
        {
            _engineScore = b.score;
            _logSteps = b.calculationLog?.Count ?? 0;
        }, h => hub.OnBlockFinalized += h, h => hub.OnBlockFinalized -= h);
        Subscribe<Action>(OnScored, h => hub.OnHandAnimationFinished += h, h => hub.OnHandAnimationFinished -= h);
        var scoring = Scoring!;
        Subscribe<Action<int, AnimationActionType>>(OnStep, h => scoring.OnStepStarted += h, h => scoring.OnStepStarted -= h);
        var ui = SessionContext.LocalUIEvents;
        Subscribe<Action>(OnShopOpened, h => ui.OnShopOpened += h, h => ui.OnShopOpened -= h);
        WatchOwnRow();
        Subscribe<Action<long>>(n => Log.Info("[TableState] Shop selected " + n.ToString(CultureInfo.InvariantCulture)),
            h => hub.OnShopSelectedCardsChanged += h, h => hub.OnShopSelectedCardsChanged -= h);
        Subscribe<Action<long>>(n => Log.Info("[TableState] Sell price " + n.ToString(CultureInfo.InvariantCulture)),
            h => hub.OnSellPriceChanged += h, h => hub.OnSellPriceChanged -= h);
        Subscribe<Action<TooltipCategory>>(OnTooltipShown, h => TooltipPool.OnTooltipShown += h, h => TooltipPool.OnTooltipShown -= h);
        var failures = hub;
        Subscribe<Action<string, string>>((op, text) => Log.Info("[TableState] Failed " + op + ": " + text),
            h => failures.OnHandActionFailed += h, h => failures.OnHandActionFailed -= h);
    }

    // The own row is reported again with the shop: the stack may have carried the own block elsewhere since its
    // cards last changed, and selling aims at where they stand now.
    private void OnShopOpened()
    {
        ReportSettled(ShopRow!, "Shop", _shopOpens++ == 0 ? "shop-open" : "shop-after").Forget("[TableStateLines] ReportSettled");
        if (_ownRowWatched is { } own) ReportSettled(own, "Own", null).Forget("[TableStateLines] ReportSettled");
    }

    // The own row is the player block's: the table's stand-in row until the block stack binds the own block.
    protected override void Update() => WatchOwnRow();

    private void WatchOwnRow()
    {
        var row = GameView.Of(SessionContext)?.PlayerBlock?.SlotsController ?? OwnRow;
        if (row == null || ReferenceEquals(row, _ownRowWatched)) return;
        _ownRowWatched = row;
        _ownRowSubscription?.Dispose();
        _ownRowSubscription = Subscribe<Action<List<CardBase>>>(cards => ReportSettled(row, "Own", null).Forget("[TableStateLines] ReportSettled"),
            h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    private void OnPreview(Combination combination)
    {
        Log.Info("[TableState] Preview " + ((int)combination < 0 ? "none" : combination.ToString()));
        if (Hand!.SelectedCards.Count == 5) Shot("selected-" + (_plays + 1));
        // The first card raised, once it has risen (and grown under the pointer).
        if (Hand.SelectedCards.Count == 1 && _raisedShots <= _plays)
        {
            _raisedShots = _plays + 1;
            ShotLater("raised-" + (_plays + 1), RaisedShotFrames).Forget("[TableStateLines] ShotLater");
        }
    }

    private void OnDrew(IReadOnlyList<Card> drawn)
    {
        Log.Info("[TableState] Drew " + string.Join(",", drawn.Select(c => c.uniqueId)));
        ReportSettled(HandRow!, "Hand", "discarded-" + (_plays + 1)).Forget("[TableStateLines] ReportSettled");
    }

    private void OnPlayed(Card[] cards)
    {
        _plays++;
        _scoringShot = false;
        Log.Info("[TableState] Played " + string.Join(",", cards.Select(c => c.uniqueId)));
    }

    private void OnStep(int index, AnimationActionType type)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TableState] Step {0} {1}", index, type));
        // The scoring row late in its last step: every factor in, and the product beside them.
        if (index == _logSteps - 1) ShotLater("scoring-last-" + _plays, LastStepShotFrames).Forget("[TableStateLines] ShotLater");
        if (_scoringShot) return;
        _scoringShot = true;
        ShotLater("scoring-" + _plays, 24).Forget("[TableStateLines] ShotLater");
    }

    private async Task ShotLater(string name, int frames)
    {
        await FrameTask.Frames(frames, DestroyCancellationToken);
        Shot(name);
    }

    private void OnScored()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TableState] Scored shown {0} engine {1}", Scoring!.ShownScore, _engineScore));
        Shot("scored-" + _plays);
    }

    /// <summary>Once every card of the row sits on its slot: its cards' screen points, then a screenshot.</summary>
    private async Task ReportSettled(CardsSlotsController row, string label, string? shot)
    {
        await FrameTask.Frames(2, DestroyCancellationToken);
        // Settled: every card on its slot and the slots themselves still (a sliding panel may carry them) for ten frames;
        // the own block's idle sway drifts its row by a tenth of a millimetre a frame, which counts as still.
        var still = 0;
        var last = SlotPoints(row);
        for (var frames = 0; frames < 600 && still < 10; frames++)
        {
            await FrameTask.NextFrame(DestroyCancellationToken);
            var now = SlotPoints(row);
            still = Settled(row) && Still(now, last) ? still + 1 : 0;
            last = now;
        }
        var entries = row.GetCards().Select(card => ScreenEntry(MainCamera!, card, card switch
        {
            ZibbetCard z => " $" + z.Zibbet.price.ToString(CultureInfo.InvariantCulture),
            PlayingCard c => " r" + c.Rank.ToString(CultureInfo.InvariantCulture),
            _ => "",
        }));
        var balance = Shop?.CurrentCurrency.ToString(CultureInfo.InvariantCulture) ?? "";
        Log.Info("[TableState] " + label + " " + (label == "Shop" ? "coins " + balance + " " : "") + string.Join(" ", entries));
        if (shot != null) Shot(shot);
    }

    // A card's tooltip (the stack reports its blocks' own): the newest view of the pool is the one just shown.
    private void OnTooltipShown(TooltipCategory category)
    {
        if (category is not (TooltipCategory.PlayingCard or TooltipCategory.Zibbet)) return;
        if (TooltipPool.Instance is not { pool.Count: > 0 } pool) return;
        ReportTooltip(pool.pool[^1], category).Forget("[TableStateLines] ReportTooltip");
    }

    /// <summary>
    /// Once the tooltip has grown, played its show animation and stands still: the screen rectangle of its panel,
    /// the point of its tip and its card's anchor, then a screenshot. Nothing when it closes or is taken over first.
    /// </summary>
    private async Task ReportTooltip(TooltipVisuals view, TooltipCategory category)
    {
        var info = view.TooltipInfo;
        bool Open() => view.IsAlive && view.SceneObject.ActiveSelf && ReferenceEquals(view.TooltipInfo, info) && view.Target != null;
        await FrameTask.DelaySeconds(0.9f, DestroyCancellationToken);
        var still = 0;
        var last = TooltipPoints(view);
        for (var frames = 0; frames < 600 && still < 5 && Open(); frames++)
        {
            await FrameTask.NextFrame(DestroyCancellationToken);
            var now = TooltipPoints(view);
            still = now.HasValue && last.HasValue && Vector4.Distance(now.Value.Panel, last.Value.Panel) < 0.5f ? still + 1 : 0;
            last = now;
        }
        if (!Open() || last is not { } points) return;
        var n = _tooltipShots[category] = _tooltipShots.GetValueOrDefault(category) + 1;
        var p = points.Panel;
        Log.Info(FormattableString.Invariant(
            $"[TableState] Tooltip {category} {n} panel {p.X:0},{p.Y:0} {p.Z:0},{p.W:0} tip {points.Tip.X:0},{points.Tip.Y:0} anchor {points.Anchor.X:0},{points.Anchor.Y:0} reverse {info!.Reverse}"));
        Shot("tooltip-" + category.ToString().ToLowerInvariant() + "-" + n.ToString(CultureInfo.InvariantCulture));
    }

    private (Vector4 Panel, Vector2 Tip, Vector2 Anchor)? TooltipPoints(TooltipVisuals view) =>
        MainCamera is { } camera && view.Target is { } anchor && view.ScreenPlace(camera) is { } place
            ? (place.Panel, place.Tip, TooltipVisuals.Gui(camera, anchor.Position)) : null;

    /// <summary>"id@x,y" with the card's point in window coordinates (what a scripted pointer clicks), then the suffix.</summary>
    public static string ScreenEntry(Camera camera, CardBase card, string suffix = "")
    {
        var gui = TooltipVisuals.Gui(camera, card.Transform.Position);
        return FormattableString.Invariant($"{card.ID}@{gui.X:0},{gui.Y:0}{suffix}");
    }

    private static List<Vector3> SlotPoints(CardsSlotsController row) => row.Slots.Select(s => s.Position).ToList();

    private static bool Still(List<Vector3> now, List<Vector3> last) =>
        now.Count == last.Count && now.Zip(last).All(p => Vector3.Distance(p.First, p.Second) < 0.001f);

    internal static bool Settled(CardsSlotsController row)
    {
        var cards = row.GetCards();
        for (var i = 0; i < cards.Count && i < row.Slots.Count; i++)
            if (Vector3.Distance(cards[i].Transform.Position, row.Slots[i].Position) > 0.01f) return false;
        return true;
    }

    public void Shot(string name)
    {
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[TableState] Screenshot " + name);
    }
}
