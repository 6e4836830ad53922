/*
 * Runs the accounts, game and world modules in one in-memory engine and parses their answers with
 * BackendJson into the client's records, so a key or kind that differs shows up as a failed parse
 * or assert. The constructor signs in a guest and starts a game among 40 bots. Time is manual: a
 * test advances the clock, calls RunDue to let the world act, and then reads through Call and
 * Read.
 */
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using GameModule = LocalEngine.Game.GameModule;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.World;

namespace Client.Tests.Backend.Methods;

/// <summary>
/// The embedded world's answers read into the client's own records with the client's JSON rules: the
/// keys and kinds the engine writes are the ones the client reads.
/// </summary>
public sealed class WorldAnswersReadTests : IDisposable
{
    private readonly ManualEngineClock _clock = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// With no timer thread the world moves only when a test calls RunDue. The fixed seed and the
    /// attack chance of 100 make attacks turn up within the simulated hour.
    /// </summary>
    private readonly WorldModule _world = new(new WorldSettings { Bots = 40, Seed = "client-read", TimerThread = false, AttackChancePercent = 100 });
    private readonly EmbeddedEngine _engine;

    public WorldAnswersReadTests()
    {
        // The token lifetime of a day outlasts the simulated hour, so the sign-in made here stays
        // valid as the clock is advanced.
        var settings = new EngineSettings { DatabasePath = ":memory:", DeveloperMode = true, AccessTokenLifetime = TimeSpan.FromDays(1) };
        _engine = new EmbeddedEngine(settings, _clock, [new AccountsModule(), new GameModule(settings, seedSource: () => "client-read-player"), _world]);
        var pair = Call("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() });
        // The guest answer is passed on as it came, so the order matters: sign in, install the
        // tokens, then start the game.
        Call("auth.set_jwt_auth", JsonNode.Parse(pair)!.AsObject());
        Call("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004", ["team"] = "TESM" });
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Unwraps the envelope: an error fails the test with the method's name, otherwise the data
    /// comes back as JSON text. Missing or null data becomes the text "null".
    /// </summary>
    private string Call(string method, JsonObject? data = null)
    {
        var envelope = JsonNode.Parse(_engine.Request(method, (data ?? []).ToJsonString()))!;
        Assert.True(envelope["error"] is null, $"{method}: {envelope["error"]}");
        return envelope["data"]?.ToJsonString() ?? "null";
    }

    private T Read<T>(string method, JsonObject? data = null) where T : class => BackendJson.Parse<T>(Call(method, data), method);

    [Fact]
    public void Attacks_defences_and_rewards_of_a_played_hour_read_into_the_clients_game_records()
    {
        bool attack = false, defence = false, reward = false;
        // 360 steps of 10 seconds make one hour; the loop stops early once all three kinds have
        // been seen. The flags persist across steps, so different games at different times may
        // supply them.
        for (int step = 0; step < 360 && !(attack && defence && reward); step++)
        {
            _clock.Advance(TimeSpan.FromSeconds(10));
            // Advancing the clock only makes work due; this call carries it out.
            _world.RunDue();
            foreach (var g in Read<List<GameData>>("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 }))
            {
                if (g.attackMessage is { } m)
                {
                    attack = true;
                    Assert.False(string.IsNullOrEmpty(m.sender));
                    Assert.Equal(g.address, m.recipient);
                    Assert.NotEmpty(m.zibbets!);
                }
                if (g.attackDefence is { } d)
                {
                    defence = true;
                    Assert.False(string.IsNullOrEmpty(d.attackSender));
                    var item = Assert.Single(d.items!);
                    Assert.NotEmpty(item.attackZibbets!);
                    Assert.All(item.events!, e => Assert.Equal(DefenceLogItemEventName.SubBalance, e.name));
                    // A SubBalance event carries the amount taken as a non-negative number; the
                    // direction lies in its name.
                    Assert.All(item.events!, e => Assert.True(e.value >= 0));
                }
                if (g.attackRewards is { Count: > 0 } rewards)
                {
                    reward = true;
                    Assert.All(rewards, r => Assert.False(string.IsNullOrEmpty(r.address)));
                }
            }
        }
        Assert.True(attack, "no attack in an hour");
        Assert.True(defence, "no defence in an hour");
        Assert.True(reward, "no attack reward in an hour");
    }

    [Fact]
    public void Stack_spectating_and_leaderboards_read_into_the_clients_records()
    {
        // Plays 30 steps of 10 seconds, five minutes in all, so that bots have games and messages
        // to read.
        for (int step = 0; step < 30; step++)
        {
            _clock.Advance(TimeSpan.FromSeconds(10));
            _world.RunDue();
        }
        var top = Read<List<GameIndex>>("zibbetgame.get_top_games", new JsonObject { ["limit"] = 50 });
        // The 40 bots and the guest's own game make 41, which fits below the limit of 50.
        Assert.Equal(41, top.Count);
        // A null address asks for the signed-in player's own game, whose address and height the
        // next calls use.
        var own = Read<GameData>("zibbetgame.get_game", new JsonObject { ["address"] = null });
        var above = Read<List<GameIndex>>("zibbetgame.get_neighbour_games", new JsonObject { ["address"] = own.address, ["direction"] = (ushort)1, ["offset"] = 0ul, ["limit"] = 35ul });
        Assert.DoesNotContain(above, i => i.address == own.address);
        Assert.Equal(own.height, Read<GameIndexCount>("zibbetgame.get_games_count", new JsonObject { ["height"] = own.height }).height);

        var busiest = top[0].address!;
        var messages = Read<List<ZibbetGame.SpectatorGameMessage>>("zibbetgame.get_spectator_game_messages_v2",
            new JsonObject { ["game_address"] = busiest, ["direction"] = 1, ["page_size"] = 10 });
        var version = BackendJson.ParseValue<string>(Call("zibbetgame.get_version"), "version");
        foreach (var m in messages)
        {
            Assert.Equal(version, m.engine);
            Assert.Equal(busiest, m.gameData!.address);
            Assert.NotEqual(default, m.createdAt);
            // Sends the message's packed game and block back for replay. The raw text is used so
            // that the engine gets its own JSON, not a version rewritten through the client's
            // records.
            var log = Read<List<PlayBlockLogItem>>("zibbetgame.play_block", new JsonObject
            {
                ["game_data"] = JsonNode.Parse(m.packedGameData!.Value.GetRawText()),
                ["calculated_block"] = JsonNode.Parse(m.calculatedBlock!.Value.GetRawText()),
            });
            // The log has to end with the PlayLayout item, because its value holds the calculated
            // block that is parsed next.
            Assert.Equal(PlayBlockLogAction.PlayLayout, log[^1].action);
            Assert.NotNull(BackendJson.Parse<CalculatedBlock>(log[^1].value!.Value.GetProperty("calculated_block").GetRawText(), "play"));
        }

        var players = Read<List<PlayerLeaderboardItem>>("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true });
        Assert.All(players, p => Assert.NotEqual(Guid.Empty, p.auth_user_id));
        Assert.Equal(players[0].height, players[1].height);
        Assert.NotEmpty(Read<List<PlayerLeaderboardItem>>("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = false }));
        Assert.NotEmpty(Read<List<TeamLeaderboardItem>>("zibbetgame.get_teams_leaderboard", new JsonObject { ["top"] = null }));
        Assert.NotEmpty(Read<List<PlayerLeaderboardItem>>("zibbetgame.get_top_players_half_cutoff_data"));
        Assert.NotEmpty(Read<List<TeamLeaderboardItem>>("zibbetgame.get_top_teams_half_cutoff_data"));
        Assert.True(Read<CutoffHeightResponse>("zibbetgame.get_top_players_half_cutoff_height").min_top_half_height >= 0);
        // The team cutoff must be above zero, while the player cutoff just before it may be zero.
        Assert.True(Read<CutoffHeightResponse>("zibbetgame.get_top_teams_half_cutoff_height").min_top_half_height > 0);
    }
}
