/*
 * Shows the cards of the current game by suit and counts them. Awake makes the rank counters and
 * subscribes to the session's events. At block start InitDeck copies the piles into arrays,
 * reconciles one section per suit with them and ends in MatchShowMode, which enables or greys
 * tiles, recounts and raises OnModeMatched. A mode switch flips _fullMode and takes that same last
 * step, while a deck change only refreshes the arrays and, in remaining mode, the greying. Opening
 * and closing the panel is separate and touches none of this state.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Deck;

/// <summary>
/// The deck overview of one view: every card of the game by suit with counters per rank, per suit, for numbers,
/// faces and all cards, in full mode (draw pile, hand and discards) or remaining mode (the draw pile; the hand and
/// the discards greyed). Sections are rebuilt at block start and on a mode change; each request toggles the panel.
/// </summary>
public sealed class DeckInfoController : Component
{
    public BlockSessionContext? _sessionContext;
    public SlidingPanel? _panel;
    public List<SuitHolder> _cardsHolders = [];
    public UILabel? _numbersText, _facesText, _allText;
    public SceneObject? _cardsCountersHolder;
    public Func<SceneObject, (UILabel Rank, UILabel Count)>? _counterPrefab;
    public SceneObject? _suitSectionsHolder;
    public Func<SceneObject, SuitSection>? _suitSectionPrefab;
    private readonly Dictionary<int, UILabel> _numbersCountersRefs = new();
    /// <summary>
    /// A suit whose holder has no label is still a key here with a null value: the keys go to
    /// DeckCounts.Of, and the null is skipped when texts are written.
    /// </summary>
    private readonly Dictionary<CardSuit, UILabel?> _suitsCountersRefs = new();
    private readonly Dictionary<CardSuit, SuitSection> _spawnedSections = new();
    private Card[] _cards = [], _deck = [], _hand = [], _deckDiscarded = [];
    private bool _fullMode = true;

    /// <summary>Raised after the mode was applied and the cards recounted, with whether the full mode shows.</summary>
    public event Action<bool>? OnModeMatched;

    public bool FullMode => _fullMode;
    public DeckCounts Counts { get; private set; } = new();
    public IReadOnlyDictionary<CardSuit, SuitSection> Sections => _spawnedSections;
    public bool Opened => _panel?.Opened == true;

    /// <summary>
    /// Gives an empty string for a rank without a counter, as when Awake had no holder or prefab to
    /// build one from.
    /// </summary>
    public string RankCounterText(int rank) => _numbersCountersRefs.TryGetValue(rank, out var label) ? label.Text : "";

    protected override void Awake()
    {
        foreach (var holder in _cardsHolders) _suitsCountersRefs[holder.Suit] = holder.SuitCounter;
        // Counters are created from the highest rank down, and that creation order is their order
        // under the holder. Without a holder or prefab the loop stops and the rank dictionary
        // stays empty.
        for (var rank = DeckCounts.HighestRank; rank >= DeckCounts.LowestRank; rank--)
        {
            if (_cardsCountersHolder == null || _counterPrefab == null) break;
            var (rankLabel, count) = _counterPrefab(_cardsCountersHolder);
            rankLabel.Text = DeckCounts.RankLabel(rank);
            _numbersCountersRefs[rank] = count;
        }
        // Writes the initial Counts before the context check, so the labels have text even when
        // there is no session to subscribe to.
        ShowCounts();
        if (_sessionContext is not { } context) return;
        var ui = context.LocalUIEvents;
        Subscribe(ToggleState, h => ui.OnShowDeckClicked += h, h => ui.OnShowDeckClicked -= h);
        Subscribe(ToggleState, h => ui.OnHideDeckClicked += h, h => ui.OnHideDeckClicked -= h);
        Subscribe(SwitchShowMode, h => ui.OnDeckShowModeChanged += h, h => ui.OnDeckShowModeChanged -= h);
        var hub = context.LocalGameEvents;
        Subscribe<Action<GameData>>(InitDeck, h => hub.OnBlockStarted += h, h => hub.OnBlockStarted -= h);
        Subscribe<Action<GameData>>(OnDeckChanged, h => hub.OnDeckChanged += h, h => hub.OnDeckChanged -= h);
    }

    /// <summary>Raised with the new state each time a request toggles the panel.</summary>
    public event Action<bool>? OnToggled;

    public void ToggleState() => PanelToggle.Toggle(_panel, OnToggled);

    private void CollectCards(GameData g)
    {
        // A missing discards object, a missing pile list and a null pile inside it all count as
        // empty; the piles are flattened into one array.
        _deckDiscarded = (g.discards?.cards ?? []).SelectMany(d => d ?? []).ToArray();
        _deck = (g.deck ?? []).ToArray();
        _hand = (g.hand ?? []).ToArray();
        _cards = [.. _deck, .. _hand, .. _deckDiscarded];
    }

    public void InitDeck(GameData g)
    {
        CollectCards(g);
        // Sorting comes before grouping because GroupBy keeps the source order inside each group,
        // so every suit's list arrives already in rank order.
        var bySuit = _cards.OrderBy(c => c, SuitThenRankComparer.Instance).GroupBy(DeckCounts.ShownSuit).ToDictionary(x => x.Key, x => x.ToList());
        for (var suit = CardSuit.Spades; suit <= CardSuit.Diamonds; suit++)
        {
            var has = bySuit.TryGetValue(suit, out var cards);
            _spawnedSections.TryGetValue(suit, out var section);
            if (!has && section == null) continue;
            if (!has)
            {
                // A suit that lost its last card also leaves the dictionary; otherwise later
                // passes would reach a destroyed section and the sibling count below would include
                // it.
                section!.RemoveAllCards();
                _spawnedSections.Remove(suit);
                SceneObject.Destroy(section.SceneObject);
                continue;
            }
            if (section == null)
            {
                if (_suitSectionsHolder == null || _suitSectionPrefab == null) continue;
                section = _suitSectionPrefab(_suitSectionsHolder);
                // Registering the section first does not disturb its position, since the count
                // takes only smaller suits. With sections for Spades and Diamonds present, a suit
                // between them counts one and goes to index 1.
                _spawnedSections[suit] = section;
                // Sections keep the suits' order whichever suit came back first.
                section.SceneObject.SiblingIndex = _spawnedSections.Keys.Count(k => k < suit);
            }
            section.Initialize(cards!, _sessionContext);
        }
        // Runs after the loop because sections may hold new or reused tiles, which must take the
        // look of the current mode.
        MatchShowMode();
    }

    public void OnDeckChanged(GameData g)
    {
        // The arrays are refreshed in both modes, so a later mode switch counts from the latest
        // piles even if nothing was greyed now.
        CollectCards(g);
        if (!_fullMode) GreyOutOfPile();
    }

    public void SwitchShowMode()
    {
        _fullMode = !_fullMode;
        MatchShowMode();
    }

    public void MatchShowMode()
    {
        if (_fullMode)
            foreach (var section in _spawnedSections.Values) section.EnableCards();
        else GreyOutOfPile();
        // Full mode counts all three piles, remaining mode the draw pile alone: with 40 cards in
        // the pile, 8 in hand and 4 discarded, 52 or 40 cards are passed. Counts is set before the
        // event, so listeners read the new value.
        Counts = DeckCounts.Of(_fullMode ? _cards : _deck, _suitsCountersRefs.Keys);
        ShowCounts();
        OnModeMatched?.Invoke(_fullMode);
    }

    private void GreyOutOfPile()
    {
        Card[] outOfPile = [.. _hand, .. _deckDiscarded];
        foreach (var section in _spawnedSections.Values) section.DisableCards(outOfPile);
    }

    private void ShowCounts()
    {
        // Ranks is indexed directly and so must cover every rank that has a counter, whereas a
        // suit missing from Suits shows as 0.
        foreach (var (rank, label) in _numbersCountersRefs) label.Text = Text(Counts.Ranks[rank]);
        foreach (var (suit, label) in _suitsCountersRefs)
            if (label != null) label.Text = Text(Counts.Suits.GetValueOrDefault(suit));
        if (_numbersText != null) _numbersText.Text = Text(Counts.Numbers);
        if (_facesText != null) _facesText.Text = Text(Counts.Faces);
        if (_allText != null) _allText.Text = Text(Counts.All);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
