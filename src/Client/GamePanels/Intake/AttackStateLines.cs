using System.Collections;
using System.Globalization;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.CardTable.Table;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;

namespace Client.GamePanels.Intake;

/// <summary>
/// For scripted runs (the table's or the attacks' shots folder is set): says in the log what the attack component shows — its state
/// and the attack row once its cards have reached their slots — and takes a screenshot of each filled row and of
/// each defence while it plays.
/// </summary>
public sealed class AttackStateLines : Component
{
    /// <summary>When a defence is pictured: its figure has come in, then its description stands typed over the effect.</summary>
    public const float DefenceShotDelay = 1.2f;
    public const float DefenceEffectShotDelay = 7f;
    public const float KillFeedShotDelay = 0.5f;

    private int _rows;
    private int _defences;
    private int _feeds;
    private Routine? _rowReport;
    private string _transit = "";

    public string? ShotsFolder { get; set; }
    public MultiplayerEventsVisual? Visual { get; set; }
    public CardsSlotsController? AttackRow { get; set; }
    public CardsSlotsController? TransitRow { get; set; }
    public MPEventsHelper? Intake { get; set; }

    protected override void Start()
    {
        if (Visual is { } visual)
            Subscribe<Action<MultiplayerEventState>>(OnState, h => visual.OnCurrentStateChanged += h, h => visual.OnCurrentStateChanged -= h);
        if (AttackRow is { } row)
            Subscribe<Action<List<CardBase>>>(_ => ReportRow(), h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
        if (Intake is { } intake)
            Subscribe<Action<IReadOnlyList<KillFeedElement>>>(OnKillFeed, h => intake.OnKillFeedShown += h, h => intake.OnKillFeedShown -= h);
    }

    /// <summary>
    /// Zibbets pass the transit row while a defence burns or destroys them, moved without the rows' events: its
    /// settled content is compared each frame and said when it changed.
    /// </summary>
    protected override void Update()
    {
        if (TransitRow is not { } transit || !TableStateLines.Settled(transit)) return;
        var ids = Ids(transit);
        if (ids == _transit) return;
        _transit = ids;
        Log.Info("[AttackState] Transit " + ids);
    }

    private void OnState(MultiplayerEventState state)
    {
        Log.Info("[AttackState] State " + state);
        // A defence takes cards out of the row without its events: the row is said again after every change of state.
        if (AttackRow != null) ReportRow();
        if (state != MultiplayerEventState.Defense) return;
        var name = "defence-" + ++_defences;
        StartRoutine(ShotAfter(DefenceShotDelay, name));
        StartRoutine(ShotAfter(DefenceEffectShotDelay, name + "-effect"));
    }

    /// <summary>"[AttackState] Kill feed" with each row as name/result/reward, then a picture once the rows are laid out.</summary>
    private void OnKillFeed(IReadOnlyList<KillFeedElement> rows)
    {
        Log.Info("[AttackState] Kill feed " + string.Join(" ", rows.Select(r =>
            $"{r.Nickname?.Text}/{r.Result?.Text}/{(r.RewardSection?.ActiveSelf == true ? r.Reward?.Text : "-")}")));
        StartRoutine(ShotAfter(KillFeedShotDelay, "kill-feed-" + ++_feeds));
    }

    private void ReportRow()
    {
        if (_rowReport != null) StopRoutine(_rowReport);
        _rowReport = StartRoutine(RowWhenSettled());
    }

    private IEnumerator RowWhenSettled()
    {
        var row = AttackRow!;
        for (int frames = 0; frames < 600 && !TableStateLines.Settled(row); frames++) yield return null;
        var cards = Ids(row);
        Log.Info("[AttackState] Row " + cards);
        if (cards.Length > 0) Shot("attack-row-" + ++_rows);
    }

    private static string Ids(CardsSlotsController row) =>
        string.Join(",", row.GetCards().OfType<ZibbetCard>().Select(c => c.Zibbet.protoId.ToString(CultureInfo.InvariantCulture)));

    private IEnumerator ShotAfter(float seconds, string name)
    {
        yield return Wait.Seconds(seconds);
        Shot(name);
    }

    private void Shot(string name)
    {
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[AttackState] Screenshot " + name);
    }
}
