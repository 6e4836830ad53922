using System.Collections;
using System.Globalization;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.CardTable.Table;
using Client.GamePanels.Multiplayer;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;

namespace Client.GamePanels.Intake;

/// <summary>
/// For scripted runs (the table's shots folder is set): says in the log what the attack component shows — its state
/// and the attack row once its cards have reached their slots — and takes a screenshot of each filled row and of
/// each defence while it plays.
/// </summary>
public sealed class AttackStateLines : Component
{
    /// <summary>When a defence is pictured: its figure has come in, then its description stands typed over the effect.</summary>
    public const float DefenceShotDelay = 1.2f;
    public const float DefenceEffectShotDelay = 2.8f;

    private int _rows;
    private int _defences;
    private Routine? _rowReport;

    public string? ShotsFolder { get; set; }
    public MultiplayerEventsVisual? Visual { get; set; }
    public CardsSlotsController? AttackRow { get; set; }

    protected override void Start()
    {
        if (Visual is { } visual)
            Subscribe<Action<MultiplayerEventState>>(OnState, h => visual.OnCurrentStateChanged += h, h => visual.OnCurrentStateChanged -= h);
        if (AttackRow is { } row)
            Subscribe<Action<List<CardBase>>>(_ => ReportRow(), h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    private void OnState(MultiplayerEventState state)
    {
        Log.Info("[AttackState] State " + state);
        if (state != MultiplayerEventState.Defense) return;
        var name = "defence-" + ++_defences;
        StartRoutine(ShotAfter(DefenceShotDelay, name));
        StartRoutine(ShotAfter(DefenceEffectShotDelay, name + "-effect"));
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
        var cards = row.GetCards().OfType<ZibbetCard>().ToList();
        Log.Info("[AttackState] Row " + string.Join(",", cards.Select(c => c.Zibbet.protoId.ToString(CultureInfo.InvariantCulture))));
        if (cards.Count > 0) Shot("attack-row-" + ++_rows);
    }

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
