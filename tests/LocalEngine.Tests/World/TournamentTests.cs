/*
 * Checks when a game loses its tournament flag and that it does not get it back. The scenario text
 * given to WorldFixture decides whether the check is off, runs on a debug call or runs at a time
 * of day; each test then sets the player's height, triggers or awaits the check and reads the flag
 * through get_game or the world module. The last test covers the fixed heights of the boards
 * scenario that the leaderboards are built on.
 */
using System.Text.Json.Nodes;

namespace LocalEngine.Tests.World;

/// <summary>The tournament flag of a game: in until the world's check finds it below the players' top-half cutoff.</summary>
public sealed class TournamentTests
{
    private static bool Available(JsonNode? game) => game!["tournament_available"]!.GetValue<bool>();

    /// <summary>
    /// The explicit null address asks for the game of the signed-in player, so StartPlayer has to
    /// come first.
    /// </summary>
    private static JsonNode? OwnGame(WorldFixture w) => w.Call("zibbetgame.get_game", new JsonObject { ["address"] = null });

    [Fact]
    public void A_game_is_in_the_tournament_while_no_check_has_run_and_the_check_is_refused_when_off()
    {
        using var w = new WorldFixture(bots: 10);
        var game = w.StartPlayer();
        Assert.True(Available(game));
        Assert.True(Available(w.SetPlayer(game, 0)));
        Assert.Contains("tournament check is off", w.Error("zibbetgame._debug_tournament_check"));
        // Twenty hours and a tick go by without a check, because this world was given no scenario
        // that asks for one. Even at height 0 the game stays in.
        w.Clock.Advance(TimeSpan.FromHours(20));
        w.World.Tick();
        Assert.True(Available(OwnGame(w)));
    }

    /// <summary>
    /// Height 0 lies below the cutoff, while 1000 tops 980, the greatest height the boards scenario
    /// is expected to give.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1000, true)]
    public void The_check_marks_out_every_game_below_the_cutoff_and_it_stays_out(long height, bool staysIn)
    {
        using var w = new WorldFixture(bots: 20, scenario: "boards;check:command");
        var game = w.SetPlayer(w.StartPlayer(), height);
        // The cutoff is read after the player's height is set and before the check, with the clock
        // standing still, so both calls must arrive at the same number.
        var cutoff = w.Call("zibbetgame.get_top_players_half_cutoff_height")!["min_top_half_height"]!.GetValue<long>();
        var result = w.Call("zibbetgame._debug_tournament_check")!;
        Assert.Equal(cutoff, result["cutoff"]!.GetValue<long>());
        Assert.Equal(staysIn, Available(OwnGame(w)));
        // Climbing back does not bring a game back in.
        w.SetPlayer(game, 2000);
        Assert.Equal(staysIn, Available(OwnGame(w)));
        // marked_out counts only games that this check newly puts out. Those below the cutoff went
        // out in the first one, so a second finds none.
        Assert.Equal(0, w.Call("zibbetgame._debug_tournament_check")!["marked_out"]!.GetValue<int>());
        // Every game seen from outside follows the same rule: below the cutoff out, at or above it in.
        var stack = w.WholeStack();
        // The player's game is left out because its flag was decided at its earlier height and no
        // longer matches the 2000 it has now.
        foreach (var (address, h) in stack.Where(g => g.Address != game["address"]!.GetValue<string>()))
            Assert.Equal((long)h >= cutoff, Available(w.Call("zibbetgame.get_game", new JsonObject { ["address"] = address })));
    }

    [Fact]
    public void A_check_at_a_time_of_day_runs_once_that_day_at_the_first_tick_after_it()
    {
        using var w = new WorldFixture(bots: 20, scenario: "boards;check:23:59");
        var game = w.SetPlayer(w.StartPlayer(), 0);
        var now = w.Clock.UtcNow;
        // The span is counted in UTC and needs a clock that starts before 23:59; from 10:00 it
        // would be 13 hours 59 minutes. The extra second below puts the tick just past the check
        // time.
        var untilCheck = now.UtcDateTime.Date.AddHours(23).AddMinutes(59) - now.UtcDateTime;
        // A tick before the check time must leave the flag alone, even for a game at height 0.
        w.World.Tick();
        Assert.True(Available(OwnGame(w)));
        w.Clock.Advance(untilCheck + TimeSpan.FromSeconds(1));
        w.World.Tick();
        Assert.False(Available(OwnGame(w)));
        Assert.NotNull(game);
    }

    [Fact]
    public void A_marked_game_stays_out_after_the_engine_restarts()
    {
        var file = Path.Combine(Path.GetTempPath(), "tournament-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            string address;
            using (var w = new WorldFixture(bots: 20, database: file, scenario: "boards;check:command"))
            {
                address = w.SetPlayer(w.StartPlayer(), 0)["address"]!.GetValue<string>();
                w.Call("zibbetgame._debug_tournament_check");
            }
            // This second engine gets no scenario, so no check can run in it and the flag can only
            // come from the file. The module is asked directly because no player is signed in
            // here.
            using var again = new WorldFixture(bots: 20, database: file);
            Assert.False(again.World.TournamentAvailable(address));
        }
        finally
        {
            // The wildcard also catches files SQLite may put beside the database under the same
            // name, such as the -wal and -shm ones. Both engines are disposed by the time the
            // finally block runs.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(file) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void The_boards_scenario_gives_stable_ties_and_two_teams_of_equal_totals()
    {
        using var w = new WorldFixture(bots: 24, scenario: "boards");
        w.StartPlayer();
        var first = (JsonArray)w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })!;
        var heights = first.Select(r => r!["height"]!.GetValue<long>()).ToList();
        // Only the first 18 rows are compared. They hold three ties, at 610, 355 and 240.
        Assert.Equal([980L, 760, 610, 610, 540, 480, 450, 420, 390, 355, 355, 330, 300, 280, 260, 240, 240, 220], heights.Take(18));
        // Ties keep one order call after call (the stack's: address descending).
        for (var i = 0; i < 3; i++)
        {
            w.Clock.Advance(TimeSpan.FromMinutes(5));
            w.World.Tick();
            var again = (JsonArray)w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })!;
            Assert.Equal(first.Take(18).Select(r => r!["game_address"]!.GetValue<string>()), again.Take(18).Select(r => r!["game_address"]!.GetValue<string>()));
        }
        // Rows 2 and 3, counted from zero, are the two games at 610, so their order shows the rule
        // for ties.
        var tied = first.Skip(2).Take(2).Select(r => r!["game_address"]!.GetValue<string>()).ToList();
        Assert.Equal(tied.OrderDescending(StringComparer.Ordinal), tied);
        var teams = (JsonArray)w.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = true })!;
        var totals = teams.ToDictionary(t => t!["team"]!.GetValue<string>(), t => t!["total_height"]!.GetValue<long>());
        Assert.Equal(1220, totals["ZIBB"]);
        Assert.Equal(1220, totals["MOON"]);
        var names = teams.Select(t => t!["team"]!.GetValue<string>()).ToList();
        // Both teams total 1220, so only the name can decide, and MOON sorts before ZIBB.
        Assert.True(names.IndexOf("MOON") < names.IndexOf("ZIBB"), "equal totals go by name");
    }
}
