/*
 * Answers the leaderboard methods for players and teams. Each call builds its own Leaderboard over
 * the stack, handing it the two lookups that turn a game into a username and a public id. The
 * "top" parameter picks the head of the board or the rows around the caller, whose address or team
 * is read from the caller's stored game.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Leaderboards;
using LocalEngine.World.Stack;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    private void RegisterLeaderboards(MethodTable methods)
    {
        methods.Add("zibbetgame.get_players_leaderboard", c => Top(c)
            ? Board(c).PlayersTop()
            : Board(c).PlayersAround(OwnAddress(c)));
        methods.Add("zibbetgame.get_teams_leaderboard", c => Top(c)
            ? Board(c).TeamsTop()
            : Board(c).TeamsAround(OwnTeam(c)));
        methods.Add("zibbetgame.get_top_players_half_cutoff_data", c => Board(c).PlayersHalfCutoff());
        methods.Add("zibbetgame.get_top_teams_half_cutoff_data", c => Board(c).TeamsHalfCutoff());
        methods.Add("zibbetgame.get_top_players_half_cutoff_height", c => new JsonObject { ["min_top_half_height"] = Board(c).PlayersCutoffHeight() });
        methods.Add("zibbetgame.get_top_teams_half_cutoff_height", c => new JsonObject { ["min_top_half_height"] = Board(c).TeamsCutoffHeight() });
    }

    /// <summary>"top" true or absent: the head of the board; false: the rows around the player.</summary>
    private static bool Top(MethodCall call) =>
        !call.Params.TryGetPropertyValue("top", out var node) || node is null || call.RequireBool("top");

    private Leaderboard Board(MethodCall call) => new(Stack(), g => UsernameOf(call, g), g => PublicIdOf(call, g));

    /// <summary>
    /// The account's name comes first, then the name held by the bot, then an empty string, so the
    /// result is never null.
    /// </summary>
    private string UsernameOf(MethodCall call, GameEntry game) =>
        call.Services.Users.UsernameOf(game.UserId) ?? (_bots.TryGetValue(game.UserId, out var bot) ? bot.Name : "");

    private static string PublicIdOf(MethodCall call, GameEntry game) =>
        call.Services.Users.PublicIdOf(game.UserId) ?? Leaderboard.RowId("user:" + game.UserId);

    private string? OwnAddress(MethodCall call)
    {
        // The user is required before the world is checked, so a call without one is refused even
        // when no game is running.
        long user = call.RequireUser();
        return _game is null ? null : new GameStore(call.Db).ByUser(user)?.State.Data.Address;
    }

    private string? OwnTeam(MethodCall call)
    {
        long user = call.RequireUser();
        var team = _game is null ? null : new GameStore(call.Db).ByUser(user)?.State.Data.Team;
        // An empty team means "no team" (teamless bots are seeded with ""), so it becomes null
        // like a missing game.
        return string.IsNullOrEmpty(team) ? null : team;
    }
}
