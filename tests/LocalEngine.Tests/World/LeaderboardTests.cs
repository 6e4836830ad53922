/*
 * Checks the leaderboard calls against rankings and sums worked out separately. Player rows are
 * compared with `WholeStack`, the fixture's full ordered list of games, and team rows with heights
 * added up from the spectator list. Each test creates its own world, so the number of bots fixes
 * how many games there are to rank.
 */
using System.Text.Json.Nodes;

namespace LocalEngine.Tests.World;

public sealed class LeaderboardTests
{
    private static List<long> Heights(JsonNode? rows) => [.. ((JsonArray)rows!).Select(r => r!["height"]!.GetValue<long>())];

    [Fact]
    public void Top_of_the_player_board_is_the_stack_order_and_starts_with_a_tie()
    {
        using var w = new WorldFixture(bots: 40);
        var rows = (JsonArray)w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })!;
        Assert.Equal(20, rows.Count);
        // Sequence equality, so the order among games of equal height counts too.
        Assert.Equal(w.WholeStack().Take(20).Select(g => g.Address), rows.Select(r => r!["game_address"]!.GetValue<string>()));
        Assert.Equal(Heights(rows)[0], Heights(rows)[1]);
        foreach (var r in rows)
        {
            Assert.True(Guid.TryParse(r!["id"]!.GetValue<string>(), out _));
            Assert.True(Guid.TryParse(r["auth_user_id"]!.GetValue<string>(), out _));
            Assert.False(string.IsNullOrEmpty(r["username"]!.GetValue<string>()));
            Assert.True(DateTimeOffset.TryParse(r["created_at"]!.GetValue<string>(), out _));
        }
        // A null `top` must act like true; comparing the JSON text covers every field as well as
        // the order.
        Assert.Equal(rows.ToJsonString(), w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = null })!.ToJsonString());
    }

    /// <summary>
    /// The heights aim at different places in the ranking, so that the window is also tried where
    /// it may be cut off at an end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(100)]
    public void Rows_around_the_player_hold_it_with_at_most_ten_on_each_side(long height)
    {
        using var w = new WorldFixture(bots: 40);
        var data = w.SetPlayer(w.StartPlayer(), height);
        var address = data["address"]!.GetValue<string>();
        var rows = (JsonArray)w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = false })!;
        var stack = w.WholeStack().Select(g => g.Address).ToList();
        int at = stack.IndexOf(address);
        // At index 3 this skips 0 and takes 3 + 1 + 10 = 14 rows; at index 20 it skips 10 and
        // takes 21. Near the end `Take` simply stops early. A missing player would give index -1
        // and ten rows, which the last assertion catches.
        var expected = stack.Skip(Math.Max(0, at - 10)).Take(Math.Min(at, 10) + 1 + 10).ToList();
        Assert.Equal(expected, rows.Select(r => r!["game_address"]!.GetValue<string>()));
        Assert.Contains(rows, r => r!["game_address"]!.GetValue<string>() == address && r["username"]!.GetValue<string>().Length > 0);
    }

    [Fact]
    public void Rows_around_need_a_game()
    {
        using var w = new WorldFixture(bots: 5);
        // Signs in without starting a game, so there is no position to centre on; the answer is an
        // empty array, not an error.
        w.Harness.SignInGuest();
        Assert.Empty((JsonArray)w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = false })!);
        Assert.Empty((JsonArray)w.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = false })!);
    }

    [Fact]
    public void Half_cutoff_is_the_lowest_height_of_the_top_half_and_its_rows_reach_past_it()
    {
        using var w = new WorldFixture(bots: 41);
        var stack = w.WholeStack();
        // Rounds up: 41 games give a half of 21, whose lowest game is at index 20. The row count
        // below then is 31, which needs at least ten games under the border.
        int half = (stack.Count + 1) / 2;
        var cutoff = w.Call("zibbetgame.get_top_players_half_cutoff_height")!["min_top_half_height"]!.GetValue<long>();
        Assert.Equal((long)stack[half - 1].Height, cutoff);
        var rows = Heights(w.Call("zibbetgame.get_top_players_half_cutoff_data"));
        Assert.Equal(half + 10, rows.Count);
        Assert.Contains(rows.Skip(half), h => h <= cutoff);
        // Heights are few and games many: the cutoff height is shared across the half's border.
        Assert.True(stack.Count(g => (long)g.Height == cutoff) >= 2);
    }

    [Fact]
    public void Team_totals_are_the_sums_of_their_games_heights()
    {
        using var w = new WorldFixture(bots: 30);
        var data = w.SetPlayer(w.StartPlayer(), 7);
        // The page must hold all games, here 30 bots and the player, or the expected sums would
        // come out too low.
        var games = (JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 })!;
        // Games with an empty team name belong to no total and are left out.
        var expected = games.Where(g => g!["team"]!.GetValue<string>().Length > 0)
            .GroupBy(g => g!["team"]!.GetValue<string>())
            .ToDictionary(g => g.Key, g => g.Sum(x => x!["height"]!.GetValue<long>()));
        var teams = (JsonArray)w.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = true })!;
        Assert.Equal(expected.Count, teams.Count);
        foreach (var t in teams) Assert.Equal(expected[t!["team"]!.GetValue<string>()], t["total_height"]!.GetValue<long>());
        var totals = teams.Select(t => t!["total_height"]!.GetValue<long>()).ToList();
        // Sorting the values again must change nothing; teams with equal totals may stand in
        // either order.
        Assert.Equal(totals.OrderDescending(), totals);
        Assert.Contains(((JsonArray)w.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = false })!), t => t!["team"]!.GetValue<string>() == "TESM");

        var teamCutoff = w.Call("zibbetgame.get_top_teams_half_cutoff_height")!["min_top_half_height"]!.GetValue<long>();
        // Same rounding as for players: five teams put the cutoff at index 2, four at index 1.
        Assert.Equal(totals[(totals.Count + 1) / 2 - 1], teamCutoff);
        // Here the cutoff rows must match the whole top board, while the player version is
        // expected to stop ten rows past the half.
        Assert.Equal(teams.ToJsonString(), w.Call("zibbetgame.get_top_teams_half_cutoff_data")!.ToJsonString());
    }
}
