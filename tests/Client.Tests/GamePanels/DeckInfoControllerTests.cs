/*
 * Checks the deck panel's counters, greyed tiles, suit sections and mode buttons. Tests raise
 * events on a shared session context, as the game would, and read the outcome from the controller;
 * mode clicks go through the panel, which passes them on. A recorder takes the place of the
 * panel's sounds so that the cues can be compared in order.
 */
using Client.Backend.Records;
using Client.GamePanels.Deck;
using Client.Session.Game;
using Client.Tests.CardTable;

namespace Client.Tests.GamePanels;

public sealed class DeckInfoControllerTests : CardTableLoopTest
{
    private readonly BlockSessionContext _context;
    private readonly DeckInfoController _deck;
    private readonly DeckInfoPanelUI _panel;
    private readonly RecordedSounds _sounds = new();

    public DeckInfoControllerTests()
    {
        _context = PanelTestKit.Context();
        _deck = DeckPanelBuilder.Create(PanelTestKit.Canvas(), _context);
        _panel = _deck.GetComponent<DeckInfoPanelUI>()!;
        _panel.Sounds = _sounds;
        Loop.RunFrames(1);
    }

    /// <summary>
    /// Ranks run from 2 to 14, with 14 the ace, and the suits follow one another, so the first 13
    /// cards are all the spades.
    /// </summary>
    private static List<Card> StandardDeck() =>
        (from suit in new[] { CardSuit.Spades, CardSuit.Hearts, CardSuit.Clubs, CardSuit.Diamonds }
         from rank in Enumerable.Range(2, 13)
         select new Card { uniqueId = suit + "-" + rank, rank = (ushort)rank, suit = suit }).ToList();

    /// <summary>52 cards: the draw pile, then <paramref name="hand"/> in the hand and <paramref name="discarded"/> in two discards.</summary>
    private static GameData Game(int hand, int discarded)
    {
        var cards = StandardDeck();
        // Hand and discards are cut from the front of the deck. With 8 in the hand and 5 discarded
        // they take exactly the spades, leaving 39 cards to draw.
        var discards = cards.Skip(hand).Take(discarded).ToList();
        return new GameData
        {
            hand = cards.Take(hand).ToList(),
            discards = new Discards { cards = [discards.Take(2).ToList(), discards.Skip(2).ToList()] },
            deck = cards.Skip(hand + discarded).ToList(),
        };
    }

    /// <summary>
    /// Each suit has ten number cards, ace included, and three faces. Four suits give 40 and 12;
    /// the three left in the draw pile give 30 and 9, with three twos.
    /// </summary>
    [Theory]
    [InlineData(true, 40, 12, 52, 4)]
    [InlineData(false, 30, 9, 39, 3)]
    public void The_counters_count_the_whole_game_in_full_mode_and_the_draw_pile_in_remaining_mode(bool full, int numbers, int faces, int all, int twos)
    {
        _context.LocalGameEvents.RaiseBlockStarted(Game(hand: 8, discarded: 5), false);
        if (!full) _panel.HandleRemainingModeClick();

        var counts = _deck.Counts;
        Assert.Equal((numbers, faces, all), (counts.Numbers, counts.Faces, counts.All));
        if (full) Assert.All(Enumerable.Range(2, 13), rank => Assert.Equal("4", _deck.RankCounterText(rank)));
        else Assert.Equal(twos.ToString(System.Globalization.CultureInfo.InvariantCulture), _deck.RankCounterText(2));
        var greyed = _deck.Sections.Values.SelectMany(s => s.Tiles).Where(t => t.Greyed).Select(t => t.Card!.uniqueId).Order();
        Assert.Equal(full ? [] : StandardDeck().Take(13).Select(c => c.uniqueId).Order(), greyed);
        // Drawn cards are greyed and not removed, so all 52 tiles remain in both modes.
        Assert.Equal(52, _deck.Sections.Values.Sum(s => s.Tiles.Count()));
    }

    [Fact]
    public void Aces_count_as_numbers_and_cards_of_rank_zero_only_in_all()
    {
        // The ace and the ten make 2 numbers and the king 1 face. The four cards share the default
        // suit, yet the suit count is 3, because the rank-zero card enters the total alone.
        var counts = DeckCounts.Of([new Card { rank = 14 }, new Card { rank = 13 }, new Card { rank = 0 }, new Card { rank = 10 }], [CardSuit.Spades]);

        Assert.Equal((2, 1, 4, 3), (counts.Numbers, counts.Faces, counts.All, counts.Suits[CardSuit.Spades]));
    }

    /// <summary>
    /// Seven cards split 4 and 3, with the larger part first, but ten split 6 and 4, so halving
    /// does not describe every size.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 0)]
    [InlineData(7, 4, 3)]
    [InlineData(10, 6, 4)]
    [InlineData(13, 7, 6)]
    [InlineData(40, 20, 20)]
    [InlineData(41, 21, 20)]
    public void A_suit_takes_one_row_under_seven_cards_and_two_from_seven(int cards, int first, int second) =>
        Assert.Equal((first, second), DeckCounts.RowSplit(cards));

    [Fact]
    public void A_suit_without_cards_has_no_section_and_comes_back_at_its_place()
    {
        var noHearts = Game(0, 0);
        noHearts.deck = noHearts.deck!.Where(c => c.suit != CardSuit.Hearts).ToList();
        _context.LocalGameEvents.RaiseBlockStarted(noHearts, false);
        Loop.RunFrames(1);
        Assert.False(_deck.Sections.ContainsKey(CardSuit.Hearts));

        _context.LocalGameEvents.RaiseBlockStarted(Game(0, 0), false);
        Loop.RunFrames(1);
        var hearts = _deck.Sections[CardSuit.Hearts];
        // Index 1 puts hearts back between spades and clubs, not at the end where a newly made
        // section might land.
        Assert.Equal(1, hearts.SceneObject.SiblingIndex);
        Assert.Equal((7, 6), (hearts.FirstRowCount, hearts.SecondRowCount));
    }

    [Fact]
    public void Pressing_the_current_mode_only_sounds_not_enough_money()
    {
        _panel.HandleFullModeClick();
        // The mode is held by both the controller and the panel, so both are compared after each
        // click to show that they stay in step.
        Assert.Equal((true, true), (_deck.FullMode, _panel.isFullModeActive));
        Assert.Equal(["not enough money"], _sounds.Played);

        _panel.HandleRemainingModeClick();
        Assert.Equal((false, false), (_deck.FullMode, _panel.isFullModeActive));
        Assert.Equal(["not enough money", "deck mode"], _sounds.Played);
    }

    [Fact]
    public void Show_and_hide_requests_each_toggle_the_panel()
    {
        _context.LocalUIEvents.RaiseShowDeckClicked();
        Assert.True(_deck.Opened);
        _panel.OnCloseClicked();
        Assert.False(_deck.Opened);
    }
}
