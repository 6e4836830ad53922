/*
 * Draws a card as rank, suit symbol and face colour. Init sets the card, Enable and Disable set
 * the grey state, and all three end in Apply, which derives the colours from both.
 */
using Client.Backend.Records;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.Deck;

/// <summary>A small card of the deck overview: rank and suit on a white face, greyed while it is out of the draw pile.</summary>
public sealed class DeckCardTile : Component
{
    public static readonly Color Red = Color.FromHex("#D23C3C");
    public static readonly Color Black = Color.FromHex("#1B1F2B");
    private static readonly Color Face = Color.FromHex("#FBF7EC");
    private static readonly Color GreyFace = Color.FromHex("#5D6270");

    public UIImage? _face;
    public UILabel? _rank, _suit;

    public Card? Card { get; private set; }
    public bool Greyed { get; private set; }

    /// <summary>
    /// Greyed is kept, so a tile reused after Disable stays grey until Enable is called. Rank 0
    /// shows as "?".
    /// </summary>
    public void Init(Card card)
    {
        Card = card;
        if (_rank != null) _rank.Text = card.rank == 0 ? "?" : DeckCounts.RankLabel(card.rank);
        if (_suit != null) _suit.Text = Symbol(DeckCounts.ShownSuit(card));
        Apply();
    }

    public void Disable()
    {
        Greyed = true;
        Apply();
    }

    public void Enable()
    {
        Greyed = false;
        Apply();
    }

    /// <summary>
    /// ShownSuit can cast a prototype id's last digit to a suit, so values outside the four suits
    /// need the "?" case.
    /// </summary>
    public static string Symbol(CardSuit suit) => suit switch
    {
        CardSuit.Spades => "♠",
        CardSuit.Hearts => "♥",
        CardSuit.Clubs => "♣",
        CardSuit.Diamonds => "♦",
        _ => "?",
    };

    private void Apply()
    {
        var red = Card is { } c && DeckCounts.ShownSuit(c) is CardSuit.Hearts or CardSuit.Diamonds;
        // Grey wins over the suit colour; a tile without a card gets black ink.
        var ink = Greyed ? Color.FromHex("#9196A3") : red ? Red : Black;
        if (_face != null) _face.Color = Greyed ? GreyFace : Face;
        if (_rank != null) _rank.Color = ink;
        if (_suit != null) _suit.Color = ink;
    }
}
