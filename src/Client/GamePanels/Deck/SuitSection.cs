/*
 * Lays out the cards of one suit as tiles in one or two rows and greys or restores them on
 * request. Initialize can be called repeatedly: it splits the sorted list, reuses the rows and
 * tiles already there and sets the section's height. Tiles are read back from the rows' children
 * and not kept in a list, so greying and removal work on whatever the last Initialize left.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Deck;

/// <summary>One suit of the deck overview: its cards in sorted order on one row, or on two when there are seven or more.</summary>
public sealed class SuitSection : Component
{
    public Func<SceneObject, SceneObject>? HolderPrefab;
    public Func<SceneObject, DeckCardTile>? CardPrefab;
    public SceneObject? HoldersParent;
    public SceneObject? Holder1, Holder2;
    public float RowHeight = 50f;
    public float RowSpacing = 3f;
    private BlockSessionContext? _sessionContext;

    public IEnumerable<DeckCardTile> Tiles => Row(Holder1).Concat(Row(Holder2));
    public int FirstRowCount => Row(Holder1).Count();
    public int SecondRowCount => Row(Holder2).Count();

    /// <summary>
    /// Objects whose destruction was requested can still be among the children, so they are
    /// filtered out; otherwise a surplus tile could be counted or reused. A missing row gives an
    /// empty sequence.
    /// </summary>
    private static IEnumerable<DeckCardTile> Row(SceneObject? holder) =>
        holder?.Children.Where(c => !c.IsDestroyRequested).Select(c => c.GetComponent<DeckCardTile>()).OfType<DeckCardTile>() ?? [];

    public void Initialize(List<Card> cards, BlockSessionContext? context)
    {
        _sessionContext = context;
        var (first, second) = DeckCounts.RowSplit(cards.Count);
        Holder1 = InitializeOneHolder(Holder1, cards.Take(first).ToList());
        if (second == 0)
        {
            if (Holder2 != null) SceneObject.Destroy(Holder2);
            // Clearing the reference makes a later, longer list create a new second row in place
            // of using the destroyed one.
            Holder2 = null;
        }
        else Holder2 = InitializeOneHolder(Holder2, cards.Skip(first).ToList());
        // The section is as tall as its rows, so the sections stack without gaps.
        if (GetComponent<RectTransform>() is { } rect)
        {
            // With the default sizes one row gives 50 and two give 2 * 50 + 3 = 103.
            var rows = second == 0 ? 1 : 2;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, rows * RowHeight + (rows - 1) * RowSpacing);
        }
    }

    private SceneObject? InitializeOneHolder(SceneObject? row, List<Card> cards)
    {
        if (HoldersParent == null || HolderPrefab == null || CardPrefab == null) return row;
        row ??= HolderPrefab(HoldersParent);
        var tiles = Row(row).ToList();
        // Tiles are matched to the card count before being filled: five tiles for three cards lose
        // the last two, and for seven cards gain two. Those kept are initialised again with their
        // new card.
        foreach (var surplus in tiles.Skip(cards.Count)) SceneObject.Destroy(surplus.SceneObject);
        tiles = tiles.Take(cards.Count).ToList();
        while (tiles.Count < cards.Count) tiles.Add(CardPrefab(row));
        for (var i = 0; i < cards.Count; i++) tiles[i].Init(cards[i]);
        return row;
    }

    public void DisableCards(Card[] cards)
    {
        // Cards are matched by uniqueId, so a tile is found even if its Card is another instance
        // than the one in the array.
        var ids = cards.Select(c => c.uniqueId).ToHashSet();
        foreach (var tile in Tiles)
            if (tile.Card is { } card && ids.Contains(card.uniqueId)) tile.Disable();
    }

    public void EnableCards()
    {
        foreach (var tile in Tiles) tile.Enable();
    }

    public void RemoveAllCards()
    {
        // The tiles are copied to a list first because destroying objects may change the children
        // being enumerated.
        foreach (var tile in Tiles.ToList()) SceneObject.Destroy(tile.SceneObject);
    }
}
