using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.Session.Doubles;

/// <summary>Stands in for the card table's hand: keeps the dealt cards and tells who listens.</summary>
public sealed class StandInHand : Component, IPlayingHandController
{
    private readonly List<Card> _cards = new();

    public BlockSessionContext? SessionContext { get; set; }

    public IReadOnlyList<Card> Cards => _cards;

    public int Deals { get; private set; }

    public event Action<IReadOnlyList<Card>>? Dealt;

    public void Initialize(IReadOnlyList<Card> cards, CancellationTokenSource? cancellation)
    {
        _ = cancellation;
        _cards.Clear();
        _cards.AddRange(cards);
        Deals++;
        Log.Info($"[StandInHand] Dealt {cards.Count} cards");
        Dealt?.Invoke(_cards);
    }

    /// <summary>The hand after a discard or a play took cards away.</summary>
    public void Replace(IEnumerable<Card> cards)
    {
        _cards.Clear();
        _cards.AddRange(cards);
    }
}
