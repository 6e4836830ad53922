using Client.Backend.Records;
using Client.Session.Game;

namespace Client.Session.Contracts;

/// <summary>What the session core needs of a view's hand.</summary>
public interface IPlayingHandController
{
    /// <summary>Set by the context when the context is created.</summary>
    BlockSessionContext? SessionContext { get; set; }

    /// <summary>Starts dealing the cards in order as the view's hand; returns at once.</summary>
    void Initialize(IReadOnlyList<Card> cards, CancellationTokenSource? cancellation);
}
