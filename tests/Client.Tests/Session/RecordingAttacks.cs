/*
 * Stands in for the attack visuals in session tests. It answers from the game data of its session
 * context, or from the shared session info when the context has none, and keeps what it was told
 * for a test to read.
 */
using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.Session;

/// <summary>The attack presentation of session tests: answers from the view's game data and records what it was asked.</summary>
public sealed class RecordingAttacks : Component, IMultiplayerEventsVisual, IMPEventsHelper
{
    public BlockSessionContext? SessionContext { get; set; }

    public ushort DiscardsOffset { get; set; }

    public Dictionary<uint, List<string?>> AffectedCards { get; } = new();

    public int BlockStartsProcessed { get; private set; }

    private GameData? Data => SessionContext?.CurrentGameData ?? GameSessionInfo.Instance?.CurrentGameData;

    /// <summary>
    /// A later call for the same id replaces the earlier list; cards without an id are kept as
    /// null.
    /// </summary>
    public void SetAffectedData(IReadOnlyList<Card> cards, uint protoId) =>
        AffectedCards[protoId] = cards.Select(c => c.uniqueId).ToList();

    public bool ZibbetApplied(uint protoId, out Zibbet? zibbet)
    {
        zibbet = null;
        var attack = Data?.attackMessage;
        // A missing or unapplied attack gives false with a null zibbet, even if the attack lists
        // the id.
        if (attack is not { applied: true }) return false;
        zibbet = attack.zibbets?.FirstOrDefault(z => z.protoId == protoId);
        return zibbet != null;
    }

    public void ProcessBlockStart()
    {
        BlockStartsProcessed++;
        var data = Data;
        // A pending attack hides a logged defence, so at most one line is written per block start.
        if (data?.attackMessage != null) Log.Info("[RecordingAttacks] An attack is pending at block start");
        else if (data?.attackDefence != null) Log.Info("[RecordingAttacks] A defence is logged at block start");
    }
}
