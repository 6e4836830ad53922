namespace Client.Session.Contracts;

/// <summary>What the session core reads of the block stack's scroller.</summary>
public interface ISlotsScrollController
{
    /// <summary>True while the scroller fetches the list of players.</summary>
    bool InPlayersGettingRequest { get; }
}
