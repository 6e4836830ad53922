using Client.Backend.Records;

namespace Client.Session.Contracts;

/// <summary>What the session core needs of a view's attack presentation.</summary>
public interface IMultiplayerEventsVisual
{
    /// <summary>Discards the opponent-attack presentation later subtracts from the unspent discards.</summary>
    ushort DiscardsOffset { get; set; }

    /// <summary>Records the cards an attack of this prototype id affected (replacing an earlier record).</summary>
    void SetAffectedData(IReadOnlyList<Card> cards, uint protoId);

    /// <summary>True when the view's game data has an applied attack with a zibbet of this prototype id, handed out.</summary>
    bool ZibbetApplied(uint protoId, out Zibbet? zibbet);
}
