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

namespace Client.DevTools.StateLines;

/// <summary>
/// For scripted runs (the table's or the attacks' shots folder is set): says in the log what the attack row holds once
/// its cards have reached their slots, and takes a screenshot of each filled row.
/// </summary>
public sealed class AttackStateLines : Component
{
    private int _rows;
    private Routine? _rowReport;

    public string? ShotsFolder { get; set; }
    public MultiplayerEventsVisual? Visual { get; set; }
    public CardsSlotsController? AttackRow { get; set; }

    protected override void Start()
    {
        // A defence takes cards out of the row without its events: the row is said again after every change of state.
        if (Visual is { } visual)
            Subscribe<Action<MultiplayerEventState>>(_ => ReportRow(), h => visual.OnCurrentStateChanged += h, h => visual.OnCurrentStateChanged -= h);
        if (AttackRow is { } row)
            Subscribe<Action<List<CardBase>>>(_ => ReportRow(), h => row.OnCardsChanged += h, h => row.OnCardsChanged -= h);
    }

    private void ReportRow()
    {
        if (AttackRow == null) return;
        if (_rowReport != null) StopRoutine(_rowReport);
        _rowReport = StartRoutine(RowWhenSettled());
    }

    private IEnumerator RowWhenSettled()
    {
        var row = AttackRow!;
        for (int frames = 0; frames < 600 && !TableStateLines.Settled(row); frames++) yield return null;
        var cards = string.Join(",", row.GetCards().OfType<ZibbetCard>().Select(c => c.Zibbet.protoId.ToString(CultureInfo.InvariantCulture)));
        Log.Info("[AttackState] Row " + cards);
        if (cards.Length > 0) Shot("attack-row-" + ++_rows);
    }

    private void Shot(string name)
    {
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[AttackState] Screenshot " + name);
    }
}
