using Client.Backend.Records;

namespace Client.BlockStack.PlayerList;

/// <summary>The ordering rules every writer of the stack's list follows.</summary>
public static class Ordering
{
    /// <summary>Ascending height; equal heights keep their order (a stable sort).</summary>
    public static List<GameIndex> SortByHeight(IEnumerable<GameIndex> list) => list.OrderBy(i => i.height).ToList();

    /// <summary>Ascending height, then address (default string comparison).</summary>
    public static List<GameIndex> SortByHeightThenAddress(IEnumerable<GameIndex> list) =>
        list.OrderBy(i => i.height).ThenBy(i => i.address, StringComparer.CurrentCulture).ToList();

    /// <summary>A game whose height changed: its entry goes first, then the list is re-sorted, so it comes lowest among its equals.</summary>
    public static List<GameIndex> MoveEntry(List<GameIndex> list, GameIndex previous, GameIndex moved)
    {
        var rest = list.ToList();
        rest.Remove(previous);
        rest.Insert(0, moved);
        return SortByHeight(rest);
    }

    /// <summary>Position of the first entry with the address, or −1.</summary>
    public static int PositionOf(IReadOnlyList<GameIndex> list, string? address)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].address, address, StringComparison.Ordinal)) return i;
        return -1;
    }
}
