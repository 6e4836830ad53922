using Client.Backend.Records;
using Runtime.Canvas;

namespace Client.GamePanels.Deck;

/// <summary>A counted suit of the deck overview and the label of its count.</summary>
public sealed record SuitHolder(CardSuit Suit, UILabel? SuitCounter);
