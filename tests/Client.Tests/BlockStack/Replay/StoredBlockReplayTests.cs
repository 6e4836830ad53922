/*
 * Starts an in-memory engine whose bots have already played some blocks, then checks that
 * replaying each stored block ends where the engine says it ended. StoredBlocks fetches the bots'
 * messages, PlayBlock asks the engine for the action log of one message, and Unpacked reads the
 * stored outcome from the same message. The test hands the log to a ReplayController working on a
 * recording table and compares that table with the stored outcome. All engine traffic goes through
 * Call, on the session the constructor signs in.
 */
using System.Text;
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack.Replay;
using Client.Session.Game;
using Client.Tests.Session;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.World;
using Runtime.Core;
using GameModule = LocalEngine.Game.GameModule;

namespace Client.Tests.BlockStack.Replay;

/// <summary>
/// Blocks the embedded world's bots really played, fetched and replayed as the spectating view does: the engine's
/// "play_block" answers the log, and the log performed on the table reaches the stored block.
/// </summary>
public sealed class StoredBlockReplayTests : IDisposable
{
    private readonly EmbeddedEngine _engine;
    private readonly SessionWorld _world = new SessionWorld().WithView();

    public StoredBlockReplayTests()
    {
        var settings = new EngineSettings { DatabasePath = ":memory:", DeveloperMode = true, AccessTokenLifetime = TimeSpan.FromDays(1) };
        // Eight bots with three warm-up blocks give the 8 * 3 = 24 blocks the test counts on. The
        // fixed seed, the manual clock and the absent timer thread keep the world from moving on
        // by itself.
        var world = new WorldModule(new WorldSettings { Bots = 8, Seed = "replay-check", TimerThread = false, WarmUpBlocks = 3 });
        _engine = new EmbeddedEngine(settings, new ManualEngineClock(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero)),
            [new AccountsModule(), new GameModule(settings, seedSource: () => "replay-player"), world]);
        var pair = Call("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() });
        // The token pair answered for the new guest is passed on whole as the sign-in request,
        // before any test asks for games.
        Call("auth.set_jwt_auth", JsonNode.Parse(pair)!.AsObject());
        _world.Context.Mode = GameSessionController.GameMode.Spectator;
    }

    public void Dispose()
    {
        _world.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Unwraps the engine's envelope: an error fails the test under the method's name, and absent
    /// data becomes the JSON text "null", so callers can still parse the result.
    /// </summary>
    private string Call(string method, JsonObject data)
    {
        var envelope = JsonNode.Parse(_engine.Request(method, data.ToJsonString()))!;
        Assert.True(envelope["error"] is null, $"{method}: {envelope["error"]}");
        return envelope["data"]?.ToJsonString() ?? "null";
    }

    /// <summary>
    /// Reads one page of at most 100 games and one page of at most ten messages for each, flattened
    /// in game order; no further pages are asked for.
    /// </summary>
    private List<ZibbetGame.SpectatorGameMessage> StoredBlocks()
    {
        var games = BackendJson.Parse<List<GameData>>(Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 0, ["page_size"] = 100 }), "games");
        return games.SelectMany(g => BackendJson.Parse<List<ZibbetGame.SpectatorGameMessage>>(Call("zibbetgame.get_spectator_game_messages_v2",
            new JsonObject { ["game_address"] = g.address, ["direction"] = 1, ["page_size"] = ObserveOrchestratorPageSize }), "messages")).ToList();
    }

    private const int ObserveOrchestratorPageSize = 10;

    /// <summary>
    /// Sends the message's two packed values back as the raw JSON they arrived in. Both must be
    /// present, as a missing one throws here.
    /// </summary>
    private List<PlayBlockLogItem> PlayBlock(ZibbetGame.SpectatorGameMessage message) => BackendJson.Parse<List<PlayBlockLogItem>>(
        Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = JsonNode.Parse(message.packedGameData!.Value.GetRawText()),
            ["calculated_block"] = JsonNode.Parse(message.calculatedBlock!.Value.GetRawText()),
        }), "play_block");

    /// <summary>The stored calculated block inside its packed value ("zgb1.{base64url JSON}.{mac}", the block's JSON under "calculated_block").</summary>
    private static JsonNode Unpacked(ZibbetGame.SpectatorGameMessage message)
    {
        var payload = message.calculatedBlock!.Value.GetString()!.Split('.')[1].Replace('-', '+').Replace('_', '/');
        // Base64url drops the padding that Convert needs: a length of 10 gets two '=' signs, while
        // a length of 12 gets none because of the outer % 4.
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        var block = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(payload)))!["calculated_block"]!;
        // The block can be nested as an object or as a string holding JSON; the string is parsed
        // once more.
        return block is JsonValue text ? JsonNode.Parse(text.GetValue<string>())! : block;
    }

    [Fact]
    public void Replayed_logs_of_stored_blocks_reach_the_stored_hand_shop_and_score()
    {
        var blocks = StoredBlocks();
        Assert.True(blocks.Count >= 8 * 3, $"only {blocks.Count} stored blocks");
        var actions = new HashSet<PlayBlockLogAction>();
        foreach (var message in blocks)
        {
            var log = PlayBlock(message);
            actions.UnionWith(log.Select(i => i.action));
            var table = new RecordingReplayTable();
            table.Owned.AddRange((message.gameData!.zibbets_owned ?? []).Select(z => z.uniqueId!));
            // The table, the seeded random and the log source are set before Initialize. The
            // source ignores its argument and returns the log already fetched, so the replay plays
            // exactly the log checked below.
            var replay = _world.Context.SceneObject.AddComponent<ReplayController>(r =>
            {
                r.Table = table;
                r.Random = new Random(1);
                r.PlaybackLogSource = _ => Task.FromResult(log);
            });
            replay.Initialize(_world.Context);
            _world.Frames(1);

            _world.Run(replay.StartPlaybackForMessage(message, CancellationToken.None), 60 * 60 * 5);

            var stored = Unpacked(message);
            Assert.Empty(table.NotFound);
            Assert.Equal(stored["score"]!.GetValue<ulong>(), table.PlayedScore);
            // The ids are compared in order, and Single also demands that the whole log plays
            // exactly one result.
            Assert.Equal(stored["layout"]!.AsArray().Select(c => c!["unique_id"]!.GetValue<string>()),
                table.Played.Single().layout!.Select(c => c.uniqueId));
            Assert.Equal(log.Count(i => i.action == PlayBlockLogAction.BuyZibbet), table.Names.Count(n => n.StartsWith("buy ", StringComparison.Ordinal)));
            // Each message adds its own controller to the shared scene object, so this one goes
            // before the next is added.
            SceneObject.Destroy(replay);
        }
        // The world's bots buy and discard, so the check met more than plays alone.
        Assert.Contains(PlayBlockLogAction.DiscardHand, actions);
        Assert.Contains(PlayBlockLogAction.BuyZibbet, actions);
    }
}
