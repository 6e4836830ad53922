using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.World.Stack;

namespace LocalEngine.World.Leaderboards;

/// <summary>
/// The player and team boards, read from the block stack. Players are ranked as the stack orders
/// them; teams by total height (the sum of their games' heights), then by name. The top half is the
/// first ceil(n / 2) rows; its lowest height is the cutoff.
/// </summary>
public sealed class Leaderboard(StackOrder stack, Func<GameEntry, string> username, Func<GameEntry, string> publicId)
{
    public const int TopRows = 20;
    public const int AroundRows = 10;
    public const int BelowCutoffRows = 10;
    public const int TeamAroundRows = 5;

    public JsonArray PlayersTop() => Rows(stack.Games.Take(TopRows));

    /// <summary>The rows around the game at <paramref name="address"/>: up to ten above, it, and ten below.</summary>
    public JsonArray PlayersAround(string? address)
    {
        int i = address is null ? -1 : stack.PositionOf(address);
        if (i < 0) return [];
        int from = Math.Max(0, i - AroundRows);
        return Rows(stack.Games.Skip(from).Take(i - from + 1 + AroundRows));
    }

    public JsonArray PlayersHalfCutoff() => Rows(stack.Games.Take(HalfCount(stack.Count) + BelowCutoffRows));

    public long PlayersCutoffHeight() => stack.Count == 0 ? 0 : (long)stack.Games[HalfCount(stack.Count) - 1].Height;

    public List<(string Team, long Total)> Teams() =>
    [
        .. stack.Games.Where(g => g.Team.Length > 0)
            .GroupBy(g => g.Team, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Sum(x => (long)x.Height)))
            .OrderByDescending(t => t.Item2).ThenBy(t => t.Key, StringComparer.Ordinal),
    ];

    public JsonArray TeamsTop() => TeamRows(Teams().Take(TopRows));

    public JsonArray TeamsAround(string? team)
    {
        var teams = Teams();
        int i = team is null ? -1 : teams.FindIndex(t => t.Team == team);
        if (i < 0) return [];
        int from = Math.Max(0, i - TeamAroundRows);
        return TeamRows(teams.Skip(from).Take(i - from + 1 + TeamAroundRows));
    }

    public JsonArray TeamsHalfCutoff()
    {
        var teams = Teams();
        return TeamRows(teams.Take(HalfCount(teams.Count) + BelowCutoffRows));
    }

    public long TeamsCutoffHeight()
    {
        var teams = Teams();
        return teams.Count == 0 ? 0 : teams[HalfCount(teams.Count) - 1].Total;
    }

    public static int HalfCount(int n) => (n + 1) / 2;

    /// <summary>A stable row id per game, so the client's list keeps its rows across refreshes.</summary>
    public static string RowId(string address)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("leaderboard-row:" + address));
        return new Guid(hash.AsSpan(0, 16)).ToString("D");
    }

    private JsonArray Rows(IEnumerable<GameEntry> games) =>
    [
        .. games.Select(g => (JsonNode)new JsonObject
        {
            ["id"] = RowId(g.Address),
            ["auth_user_id"] = publicId(g),
            ["username"] = username(g),
            ["game_address"] = g.Address,
            ["height"] = (long)g.Height,
            ["created_at"] = WorldStore.Text(g.CreatedAt),
        }),
    ];

    private static JsonArray TeamRows(IEnumerable<(string Team, long Total)> teams) =>
        [.. teams.Select(t => (JsonNode)new JsonObject { ["team"] = t.Team, ["total_height"] = t.Total })];
}
