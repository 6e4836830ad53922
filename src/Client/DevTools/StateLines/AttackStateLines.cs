using System.Collections;
using System.Globalization;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.CardTable.Table;
using Client.GamePanels.Defence;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;
using Client.GamePanels.Intake;

namespace Client.DevTools.StateLines;

/// <summary>
/// For scripted runs (the table's or the attacks' shots folder is set): says in the log what the attack component shows — its state
/// and the attack row once its cards have reached their slots — and takes a screenshot of each filled row and of
/// each defence while it plays; while a defence plays also the transit row and the attacker's row, with a screenshot
/// once the transit row's zibbets have settled and dissolved.
/// </summary>
public sealed class AttackStateLines : Component
{
    /// <summary>When a defence is pictured: its figure has come in, then its description stands typed over the effect.</summary>
    public const float DefenceShotDelay = 1.2f;
    public const float DefenceEffectShotDelay = 7f;
    public const float KillFeedShotDelay = 0.5f;

    /// <summary>After the transit row has settled: its zibbets' dissolve (started on their way) has reached its level.</summary>
    public static float TransitShotDelay => AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay;

    private int _rows;
    private int _defences;
    private int _feeds;
    private Routine? _rowReport;
    private string _transit = "";
    private string? _attacker;
    private bool _defending;
    private bool _watchAttacker;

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
    /// settled content is compared each frame and said when it changed; so is, from the first defence on, the row of the
    /// block the burn takes the attacker's zibbets from (the burned ones come back to it as the defence ends).
    /// </summary>
    protected override void Update()
    {
        ReportTransit();
        if (_watchAttacker) ReportAttackerRow();
    }

    private void ReportTransit()
    {
        if (TransitRow is not { } transit || !TableStateLines.Settled(transit)) return;
        var ids = Ids(transit);
        if (ids == _transit) return;
        _transit = ids;
        Log.Info("[AttackState] Transit " + ids);
        if (_defending && ids.Length > 0) StartRoutine(ShotAfter(TransitShotDelay, "defence-" + _defences + "-transit"));
    }

    private void ReportAttackerRow()
    {
        var row = Visual is { DefencePresentation: ZibbetsDefencePresentation defence } visual ? defence.AttackerRow(visual) : null;
        if (row != null && !TableStateLines.Settled(row)) return;
        var ids = row == null ? "not shown" : Ids(row);
        if (ids == _attacker) return;
        _attacker = ids;
        Log.Info("[AttackState] Attacker row " + ids);
    }

    private void OnState(MultiplayerEventState state)
    {
        Log.Info("[AttackState] State " + state);
        // A defence takes cards out of the row without its events: the row is said again after every change of state.
        if (AttackRow != null) ReportRow();
        _defending = state == MultiplayerEventState.Defense;
        if (!_defending) return;
        _watchAttacker = true;
        var name = "defence-" + ++_defences;
        StartRoutine(ShotAfter(DefenceShotDelay, name));
        StartRoutine(ShotAfter(DefenceEffectShotDelay, name + "-effect"));
    }

    /// <summary>"[AttackState] Kill feed" with each row as name/result/reward once the rows are laid out and their
    /// players named (the name is read from the attacked game), then a picture.</summary>
    private void OnKillFeed(IReadOnlyList<KillFeedElement> rows) => StartRoutine(KillFeedWhenNamed(rows, "kill-feed-" + ++_feeds));

    private IEnumerator KillFeedWhenNamed(IReadOnlyList<KillFeedElement> rows, string name)
    {
        yield return Wait.Seconds(KillFeedShotDelay);
        Log.Info("[AttackState] Kill feed " + string.Join(" ", rows.Where(r => r.IsAlive).Select(r =>
            $"{r.Nickname?.Text}/{r.Result?.Text}/{(r.RewardSection?.ActiveSelf == true ? r.Reward?.Text : "-")}")));
        Shot(name);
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
