/*
 * Checks when GameSeeding.Seed leads to a debug request to the backend and what that request
 * holds. The constructor scripts a backend without a saved game, so StartGame takes the route of a
 * new game, and answers the seed method with that game changed as requested. The tests set the
 * static seed, start through the controller or the entry point, and read the request from the
 * recorded calls. Tests of other cases replace single backend handlers first.
 */
using System.Text.Json.Nodes;
using Client.Backend.Records;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;

namespace Client.Tests.Session.Game;

/// <summary>The developer seed of a new game: sent once after either start of a new game, and only for a game that was just started.</summary>
public sealed class GameSeedTests : IDisposable
{
    private const string SeedMethod = "zibbetgame._debug_set_game_data";
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public GameSeedTests()
    {
        var fresh = SessionWorld.Game(height: 3, address: "0:fresh");
        // This zibbet must show up in the seed request as the pair [24,2], its protoId and the
        // number of its effect.
        fresh.zibbets_permanent = [new Zibbet { protoId = 24, appliedEffect = EntropyEffect.Mutation }];
        var freshJson = SessionWorld.Json(fresh);
        // The JSON text "null" is a successful answer saying that there is no game; the second
        // member of the tuple carries an error.
        _w.Backend["zibbetgame.get_game"] = _ => ("null", null);
        _w.Backend["zibbetgame.start_game"] = _ => (freshJson, null);
        _w.Backend[SeedMethod] = data =>
        {
            // Changes a copy, so each request starts from the same fresh game.
            var seeded = SessionWorld.Clone(fresh);
            var request = JsonNode.Parse(data)!;
            seeded.balance = (long)request["balance"]!;
            // Each entry is a pair such as [8,0]; only the protoId in front is taken over.
            seeded.zibbets_owned = request["zibbets_owned"]!.AsArray().Select(p => new Zibbet { protoId = (uint)p![0]! }).ToList();
            return (SessionWorld.Json(seeded), null);
        };
    }

    public void Dispose()
    {
        // The seed is static; left set, it would seed new games in later tests.
        GameSeeding.Seed = null;
        _w.Dispose();
    }

    /// <summary>
    /// Null when no seed was sent, and an exception when there were several, so each use also
    /// checks that it went out at most once.
    /// </summary>
    private JsonNode? SeedRequest() => _w.Calls.Where(c => c.Method == SeedMethod).Select(c => JsonNode.Parse(c.Data)).SingleOrDefault();

    [Fact]
    public void A_new_game_is_seeded_with_its_own_address_height_and_permanent_zibbets_before_the_block_starts()
    {
        GameSeeding.Seed = GameSeed.Parse("250:1,2,8");
        // Stays -1 if the block never starts. A reading of 250 inside the event proves that the
        // seeded data was in place by then, not just afterwards.
        var startedWith = -1L;
        _w.Context.LocalGameEvents.OnBlockStarting += () => startedWith = _w.Info.CurrentGameData!.balance;
        _w.Run(_w.Controller.StartGame());

        var request = SeedRequest()!;
        Assert.Equal(250, (long)request["balance"]!);
        Assert.Equal("0:fresh", (string?)request["address"]);
        Assert.Equal(3UL, (ulong)request["height"]!);
        Assert.Equal("[[1,0],[2,0],[8,0]]", request["zibbets_owned"]!.ToJsonString());
        Assert.Equal("[[24,2]]", request["zibbets_permanent"]!.ToJsonString());
        Assert.Equal("[]", request["hand"]!.ToJsonString());
        Assert.Equal(250, startedWith);
        Assert.Equal([1u, 2u, 8u], _w.Info.CurrentGameData!.zibbets_owned!.Select(z => z.protoId));
    }

    [Fact]
    public void The_game_the_entry_starts_after_the_team_choice_is_seeded()
    {
        GameSeeding.Seed = GameSeed.Parse("90:3");
        new SceneObject("Entry").AddComponent<GameEntryPoint>().ProceedToTheGame();
        // The entry point gives the test nothing to await, so frames run until the request shows
        // up.
        _w.RunUntil(() => SeedRequest() != null);
        var request = SeedRequest()!;
        Assert.Equal(90, (long)request["balance"]!);
        Assert.Equal("0:fresh", (string?)request["address"]);
        Assert.Equal("[[3,0]]", request["zibbets_owned"]!.ToJsonString());
    }

    [Fact]
    public void A_loaded_game_and_a_run_without_a_seed_send_no_seed()
    {
        GameSeeding.Seed = GameSeed.Parse("250:1");
        var existing = SessionWorld.Json(SessionWorld.Game(address: "0:kept"));
        _w.Backend["zibbetgame.get_game"] = _ => (existing, null);
        _w.Backend["zibbetgame.load_game"] = _ => (existing, null);
        _w.Run(_w.Controller.StartGame());
        Assert.Null(SeedRequest());
        // 10 is the balance the world's test games come with, so the seed's 250 was not applied.
        Assert.Equal(10, _w.Info.CurrentGameData!.balance);

        // Second case in the same world: a new game is started, but with no seed set.
        GameSeeding.Seed = null;
        _w.Backend["zibbetgame.get_game"] = _ => ("null", null);
        _w.Run(_w.Controller.StartGame());
        Assert.Null(SeedRequest());
        Assert.Equal("0:fresh", _w.Info.LocalGameAddress);
    }

    [Fact]
    public void A_seed_the_engine_refuses_leaves_the_fresh_game_and_the_block_still_starts()
    {
        GameSeeding.Seed = GameSeed.Parse("250:1");
        // An error in place of data. The start must survive it: one log line naming the seed, the
        // unseeded balance of 10, and a single block start.
        _w.Backend[SeedMethod] = _ => (null, "zibbetgame._debug_set_game_data: only available in developer mode");
        var starts = 0;
        _w.Context.LocalGameEvents.OnBlockStarting += () => starts++;
        _w.Run(_w.Controller.StartGame());
        Assert.Equal(1, _w.LinesContaining("[GameSeeding] The engine did not take the game seed 250:1: zibbetgame._debug_set_game_data: only available in developer mode"));
        Assert.Equal(10, _w.Info.CurrentGameData!.balance);
        Assert.Equal(1, starts);
    }
}
