using System.Text.Json.Nodes;

namespace LocalEngine.World.Stack;

/// <summary>
/// The one total order of the block stack: height descending, then address descending (ordinal). The
/// neighbour lists, the top list and the attack recipients all read it, so they never disagree.
/// </summary>
public sealed class StackOrder
{
    private readonly List<GameEntry> _games;
    private readonly Dictionary<string, int> _positions;

    public StackOrder(IEnumerable<GameEntry> games)
    {
        _games = [.. games];
        _games.Sort(Compare);
        _positions = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _games.Count; i++) _positions[_games[i].Address] = i;
    }

    public IReadOnlyList<GameEntry> Games => _games;

    public int Count => _games.Count;

    public static int Compare(GameEntry a, GameEntry b)
    {
        int byHeight = b.Height.CompareTo(a.Height);
        return byHeight != 0 ? byHeight : string.CompareOrdinal(b.Address, a.Address);
    }

    public int PositionOf(string address) => _positions.TryGetValue(address, out var i) ? i : -1;

    public GameEntry? Find(string address) => PositionOf(address) is >= 0 and var i ? _games[i] : null;

    public IEnumerable<GameEntry> Top(ulong limit) => _games.Take(Clamp(limit));

    /// <summary>
    /// The games next to <paramref name="position"/>, nearest first: towards greater heights (the top)
    /// when <paramref name="up"/>, else towards lower ones; never the game itself.
    /// </summary>
    public IEnumerable<GameEntry> Neighbours(int position, bool up, ulong offset, ulong limit)
    {
        int skip = Clamp(offset), take = Clamp(limit);
        if (up)
            for (int i = position - 1 - skip, n = 0; i >= 0 && n < take; i--, n++) yield return _games[i];
        else
            for (int i = position + 1 + skip, n = 0; i < _games.Count && n < take; i++, n++) yield return _games[i];
    }

    /// <summary>The game just above <paramref name="address"/> in the order: the recipient of its attacks.</summary>
    public GameEntry? Above(string address) => PositionOf(address) is > 0 and var i ? _games[i - 1] : null;

    public static JsonObject Index(GameEntry game) => new() { ["address"] = game.Address, ["height"] = game.Height };

    private static int Clamp(ulong n) => n > int.MaxValue ? int.MaxValue : (int)n;
}
