namespace Client.CardTable;

/// <summary>
/// An ordered row of card objects on slots. Minimal for now (a list): the card table subsystem completes it
/// with slots, layout and animations.
/// </summary>
public sealed class CardsSlotsController
{
    private readonly List<CardBase> _cards = new();

    public void Add(CardBase card) => _cards.Add(card);

    public void Clear() => _cards.Clear();

    /// <summary>A new list of the row's cards in slot order; changing it does not change the row.</summary>
    public List<CardBase> GetCards() => new(_cards);
}
