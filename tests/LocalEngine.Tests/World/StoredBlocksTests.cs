/*
 * Checks how many played blocks the world keeps in its database, how small they are and how rows
 * of the first schema are upgraded. Rounds lets the bots play, Latest and Replay go through the
 * public calls, and Scalar looks straight into the world_blocks table. The upgrade test needs a
 * database file that outlives one engine; the others run in memory.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

/// <summary>What the world keeps of played blocks: the latest of each player, compressed, still replayable.</summary>
public sealed class StoredBlocksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory name. Only the
    /// upgrade test puts a file there, which is why Dispose first asks whether the directory
    /// exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"zg-blocks-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every bot plays one block per round.</summary>
    private static void Rounds(WorldFixture w, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(300));
            w.World.RunDue();
        }
    }

    private static JsonArray Latest(WorldFixture w, string address, int pageSize = 10) =>
        (JsonArray)w.Call("zibbetgame.get_spectator_game_messages_v2",
            new JsonObject { ["game_address"] = address, ["direction"] = 1, ["page_size"] = pageSize })!;

    private static JsonArray Replay(WorldFixture w, JsonNode message) =>
        (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = message["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = message["proto_calculated_block"]!.DeepClone(),
        })!;

    /// <summary>
    /// The query runs under the engine's state lock because it shares the engine's database. SQLite
    /// integers arrive as long, so the SQL must yield a whole number and not NULL.
    /// </summary>
    private static long Scalar(WorldFixture w, string sql)
    {
        lock (w.Harness.Engine.Host.Services.StateLock) return (long)w.Harness.Engine.Host.Services.Db.Scalar(null, sql)!;
    }

    [Fact]
    public void Each_player_keeps_its_latest_blocks_and_a_message_fetched_earlier_still_replays()
    {
        using var w = new WorldFixture(bots: 3, keptBlocks: 4);
        Rounds(w, 2);
        var address = w.WholeStack()[0].Address;
        // Pages run newest first, so the last entry is the oldest block. After 2 + 6 rounds with
        // four kept, blocks 5 to 8 remain and this one is gone.
        var early = Latest(w, address)[^1]!;

        Rounds(w, 6);

        var kept = Latest(w, address, pageSize: 100);
        Assert.Equal(4, kept.Count);
        Assert.Equal(3 * 4, Scalar(w, "SELECT COUNT(*) FROM world_blocks"));
        // Three bots over eight rounds make 24 blocks. An id that high beside only 12 rows shows
        // that the older blocks were written and then removed.
        Assert.True(Scalar(w, "SELECT MAX(id) FROM world_blocks") >= 3 * 8);
        // The newest four, newest first: the pages answer what the spectating view asks for.
        var times = kept.Select(m => m!["created_at"]!.GetValue<string>()).ToList();
        Assert.Equal(times.OrderDescending(StringComparer.Ordinal), times);
        Assert.Equal(5, Replay(w, kept[0]!)[^1]!["action"]!.GetValue<int>());
        // The packed values carry their block, so one dropped from the store since still plays.
        Assert.DoesNotContain(early["created_at"]!.GetValue<string>(), times);
        Assert.Equal(5, Replay(w, early)[^1]!["action"]!.GetValue<int>());
    }

    [Fact]
    public void Stored_blocks_take_a_fraction_of_their_texts()
    {
        using var w = new WorldFixture(bots: 4);
        Rounds(w, 3);

        var store = new WorldStore(w.Harness.Engine.Host.Services.Db);
        // The sum is taken inside the lock so that the rows are read there as well; only the
        // finished number leaves it.
        long texts;
        lock (w.Harness.Engine.Host.Services.StateLock)
            texts = store.AllBlocks().Sum(b => (long)(b.StartState.Length + b.Message.Length + b.CalculatedBlock.Length));
        // The three text columns are counted along with the body, so text left uncompressed in its
        // old column would raise the total.
        var stored = Scalar(w, "SELECT SUM(LENGTH(body)) + SUM(LENGTH(start_state) + LENGTH(message) + LENGTH(calculated_block)) FROM world_blocks");

        Assert.True(stored * 4 < texts, $"{stored} bytes stored for {texts} bytes of text");
    }

    [Fact]
    public void Blocks_of_an_older_build_are_trimmed_to_the_latest_compressed_and_still_read()
    {
        var db = Path.Combine(_dir, "engine.db");
        // The high limit keeps this first engine from trimming, so each bot ends with five blocks
        // more than the default allows. The block closes the engine before the file is opened
        // again.
        using (var old = new WorldFixture(bots: 2, database: db, keptBlocks: 10_000))
        {
            Rounds(old, WorldSettings.DefaultKeptBlocksPerPlayer + 5);
            // Back to the first schema: every text in its own column, no compressed body.
            var services = old.Harness.Engine.Host.Services;
            lock (services.StateLock)
            {
                // AllBlocks hands the texts back unpacked, so they can be written to their columns
                // in plain form before the body column is dropped.
                foreach (var b in new WorldStore(services.Db).AllBlocks())
                    services.Db.Execute(null, "UPDATE world_blocks SET start_state = $s, message = $m, calculated_block = $c WHERE id = $id",
                        ("$s", b.StartState), ("$m", b.Message), ("$c", b.CalculatedBlock), ("$id", b.Id));
                // Setting the version back to 1 is what makes the next start treat the file as the
                // first schema and upgrade it.
                services.Db.Execute(null, "DROP INDEX world_blocks_by_user; ALTER TABLE world_blocks DROP COLUMN body; " +
                                          "UPDATE schema_versions SET version = 1 WHERE module = 'world'");
            }
        }

        using var w = new WorldFixture(bots: 2, database: db);

        // Nothing has been played since the start, so the upgrade itself must have filled each
        // body and emptied the old text.
        Assert.Equal(0, Scalar(w, "SELECT COUNT(*) FROM world_blocks WHERE body IS NULL OR length(start_state) > 0"));
        var address = w.WholeStack().First(g => Latest(w, g.Address).Count > 0).Address;
        Assert.Equal(WorldSettings.DefaultKeptBlocksPerPlayer, Latest(w, address, pageSize: 100).Count);
        Assert.Equal(5, Replay(w, Latest(w, address)[0]!)[^1]!["action"]!.GetValue<int>());
        // One more round adds a block to a full store, so the count stays at the limit only if the
        // oldest is dropped.
        Rounds(w, 1);
        Assert.Equal(WorldSettings.DefaultKeptBlocksPerPlayer, Latest(w, address, pageSize: 100).Count);
    }
}
