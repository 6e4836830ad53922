/*
 * Checks that bots play for the teams a directory offers. One test runs the engine with the
 * content module as the directory of both the game and the world, and compares the teams seen in
 * games and on the leaderboard with that module's list. The other seeds a database without a
 * directory and reopens it with two known teams, so that the bots' old teams have to give way.
 */
using System.Text.Json.Nodes;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Tests.Host;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

/// <summary>The world beside the content module, as the shipped engine runs it: bots play for real zibcoin teams.</summary>
public sealed class WorldTeamTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has a folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibbet-world-teams-" + Guid.NewGuid().ToString("N"));
    private readonly ContentModule _content = new(_ => { });
    private readonly EngineHarness _harness;

    public WorldTeamTests()
    {
        var settings = new EngineSettings { DeveloperMode = true, ObjectStorePort = 0, ObjectStoreFolder = _folder, AccessTokenLifetime = TimeSpan.FromDays(1) };
        // The one content module is registered with the engine and also handed to both the game
        // and the world, so all of them answer from the same list of teams.
        _harness = new EngineHarness(settings, _content, new GameModule(settings, teams: _content, seedSource: () => "player-seed"),
            new WorldModule(new WorldSettings { Bots = 30, Seed = "team-world", TimerThread = false }, teams: _content));
    }

    public void Dispose()
    {
        // The harness goes first because its modules use the content module. The folder comes
        // last, and files still held open there do not fail the test.
        _harness.Dispose();
        _content.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Bots_play_for_the_token_symbols_of_the_content_modules_zibcoins()
    {
        var teams = _content.Teams();
        Assert.Contains("ZIB", teams);
        Assert.DoesNotContain("ADS", teams);
        // A page of 100 is larger than the 30 bots, so one call returns every game.
        var games = (JsonArray)_harness.Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 })!;
        Assert.Equal(30, games.Count);
        // A bot may play for no team, so those are dropped before the check. Assert.All passes on
        // an empty list, hence the check that some bots do have a team.
        var botTeams = games.Select(g => g!["team"]?.GetValue<string>() ?? "").Where(t => t.Length > 0).ToList();
        Assert.NotEmpty(botTeams);
        Assert.All(botTeams, t => Assert.Contains(t, teams));

        var board = (JsonArray)_harness.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = true })!;
        Assert.NotEmpty(board);
        Assert.All(board, row => Assert.Contains(row!["team"]!.GetValue<string>(), teams));
    }

    [Fact]
    public void A_world_seeded_before_the_teams_were_known_moves_its_bots_to_them_on_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), $"world-teams-{Guid.NewGuid():N}.db");
        try
        {
            // This confirms the starting point: unless some bot has a team outside the two, the
            // restart would have nothing to change.
            using (var w = new WorldFixture(bots: 12, database: path))
                Assert.Contains(Teams(w), t => t.Length > 0 && !new[] { "ZIB", "MOON" }.Contains(t));
            // The same file is opened with a directory of two teams. Bots without a team may stay
            // so, but no team from the first run may be left.
            using (var w = new WorldFixture(bots: 12, database: path, teams: new SeededTeamDirectory(["ZIB", "MOON"])))
            {
                var teams = Teams(w);
                Assert.All(teams, t => Assert.True(t is "" or "ZIB" or "MOON", t));
                Assert.Contains("ZIB", teams);
                Assert.All((JsonArray)w.Call("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = true })!,
                    row => Assert.True(row!["team"]!.GetValue<string>() is "ZIB" or "MOON"));
            }
        }
        finally
        {
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    /// <summary>
    /// Gives one entry for each game on the page; a game without a team counts as "".
    /// </summary>
    private static List<string> Teams(WorldFixture w) =>
        [.. ((JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 })!)
            .Select(g => g!["team"]?.GetValue<string>() ?? "")];
}
