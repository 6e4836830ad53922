/*
 * Plays a world of bots on a clock the test moves by hand and checks what must stay true over long
 * runs. Each run builds a WorldFixture, advances its clock in fixed steps and calls RunDue after
 * each step, so that the plays that have fallen due are carried out before anything is read.
 * Results are then read through the engine's calls or straight from its database. The tests follow
 * balances and heights from block to block, compare worlds by seed, and reopen a world from its
 * database file.
 */
using System.Text.Json.Nodes;
using LocalEngine.Game;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

public sealed class WorldRunTests
{
    [Fact]
    public void An_hour_of_play_keeps_heights_growing_and_balances_adding_up_with_the_logs()
    {
        // Every block is kept, so the whole hour's chain of balances and rewards can be followed.
        using var w = new WorldFixture(bots: 20, attackChance: 60, keptBlocks: 10_000);
        var data = w.SetPlayer(w.StartPlayer(), 8, balance: 30);
        var heights = new Dictionary<string, ulong>();
        // 360 steps of 10 seconds make the hour. The player plays on every twelfth step, so once
        // in 120 seconds and 30 times in all, while the bots play whenever RunDue finds them due.
        for (int step = 1; step <= 360; step++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(10));
            w.World.RunDue();
            if (step % 12 == 0) data = w.Play(data).Reply["game_data"]!;
            foreach (var (address, height) in w.WholeStack())
            {
                // A game seen for the first time has no earlier height and passes by the first
                // half of the condition. After that its height may stay or rise between two steps,
                // but not fall.
                Assert.True(!heights.TryGetValue(address, out var was) || height >= was, $"{address} fell from {was} to {height}");
                heights[address] = height;
            }
        }

        var store = new WorldStore(w.Harness.Engine.Host.Services.Db);
        var blocks = store.AllBlocks();
        Assert.True(blocks.Count > 300, $"only {blocks.Count} blocks in an hour");
        Assert.Contains(blocks, b => b.Finalized);
        foreach (var game in blocks.GroupBy(b => b.Address))
        {
            // GroupBy keeps the order of its source, so this chain check relies on AllBlocks
            // giving the blocks of one game in the order they were played.
            WorldStore.BlockRow? previous = null;
            foreach (var b in game)
            {
                var start = GameJson.FromText<GameState>(b.StartState);
                Assert.Equal(start.Data.Height, b.Height);
                // An attack changes the balance after the block's own play: a modified balance of
                // 50 with a delta of -20 must be stored as 30.
                Assert.Equal(b.ModifiedBalance + b.AttackDelta, b.BalanceAfter);
                Assert.True(b.BalanceAfter >= 0);
                var calculated = GameJson.FromText<CalculatedBlock>(b.CalculatedBlock);
                Assert.Equal(calculated.ModifiedBalance, b.ModifiedBalance);
                if (previous is not null)
                {
                    // A finalized block lifts the game by one height, and a lost one is followed
                    // by another block at the same height: 7 is followed by 8 or by 7.
                    Assert.Equal(previous.Height + (previous.Finalized ? 1ul : 0ul), b.Height);
                    Assert.Equal(previous.BalanceAfter, start.Data.Balance);
                }
                previous = b;
            }
            // The last stored block must lead to the state the engine now serves, which ties the
            // log to the live game and not just to itself.
            var current = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = game.Key })!;
            Assert.Equal(previous!.BalanceAfter, current["balance"]!.GetValue<long>());
            Assert.Equal(previous.Height + (previous.Finalized ? 1ul : 0ul), current["height"]!.GetValue<ulong>());
        }

        var db = w.Harness.Engine.Host.Services.Db;
        long attacks = (long)LocalEngine.Core.SqlExtensions.Scalar(db, null, "SELECT COUNT(*) FROM world_attacks")!;
        // SUM over no rows is NULL in SQL, which the cast to long would not survive; COALESCE
        // turns it into 0.
        Assert.True(attacks > 0, "no bot attacked in an hour");
        // Every reward paid belongs to a won block of its attacker that listed it.
        long paid = (long)LocalEngine.Core.SqlExtensions.Scalar(db, null, "SELECT COALESCE(SUM(reward), 0) FROM world_rewards WHERE paid = 1")!;
        // Rewards listed in a block that was not finalized are left out of the sum, so paying one
        // of them would make the two totals differ.
        long listed = blocks.Select(b => GameJson.FromText<CalculatedBlock>(b.CalculatedBlock)).Where(c => c.Finalized).Sum(c => c.AttackRewards.Sum(r => (long)r.Reward));
        Assert.Equal(listed, paid);
    }

    [Fact]
    public void The_same_seed_gives_the_same_world_and_the_same_plays()
    {
        using var a = new WorldFixture(bots: 10, seed: "same");
        using var b = new WorldFixture(bots: 10, seed: "same");
        using var c = new WorldFixture(bots: 10, seed: "other");
        // All three worlds get the same 30 steps of 20 seconds, so the seed is what sets them
        // apart.
        foreach (var w in new[] { a, b, c })
            for (int i = 0; i < 30; i++)
            {
                w.Clock.Advance(TimeSpan.FromSeconds(20));
                w.World.RunDue();
            }
        Assert.Equal(a.WholeStack(), b.WholeStack());
        // Without a differing seed in the comparison, a world that ignored its seed would pass as
        // well.
        Assert.NotEqual(a.WholeStack(), c.WholeStack());
        Assert.Equal(
            a.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })!.AsArray().Select(r => r!["username"]!.GetValue<string>()),
            b.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })!.AsArray().Select(r => r!["username"]!.GetValue<string>()));
    }

    [Fact]
    public void A_restarted_engine_keeps_its_world_and_seeds_nothing_twice()
    {
        var path = Path.Combine(Path.GetTempPath(), $"world-{Guid.NewGuid():N}.db");
        try
        {
            List<(string, ulong)> before;
            string message;
            using (var w = new WorldFixture(bots: 8, database: path))
            {
                for (int i = 0; i < 30; i++)
                {
                    w.Clock.Advance(TimeSpan.FromSeconds(20));
                    w.World.RunDue();
                }
                // The state is taken while the first fixture is still open. Its using block must
                // end before the second fixture opens the same database file.
                before = w.WholeStack();
                message = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject { ["game_address"] = before[0].Item1, ["direction"] = 1 })!.ToJsonString();
            }
            using (var w = new WorldFixture(bots: 8, database: path))
            {
                // Eight and not sixteen: the second start finds the bots in the file and adds
                // none.
                Assert.Equal(8, w.World.BotCount);
                Assert.Equal(before, w.WholeStack());
                var messages = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject { ["game_address"] = before[0].Item1, ["direction"] = 1 })!;
                Assert.Equal(message, messages.ToJsonString());
                // Packed values of the first run still verify: the key is the install's, kept in the database.
                foreach (var m in messages.AsArray())
                    w.Call("zibbetgame.play_block", new JsonObject { ["game_data"] = m!["packed_game_data"]!.DeepClone(), ["calculated_block"] = m["proto_calculated_block"]!.DeepClone() });
            }
        }
        finally
        {
            // With write-ahead logging SQLite keeps two more files beside the database.
            // File.Delete does not throw for a file that is absent, so it does not matter which of
            // them are left.
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    [Fact]
    public void Bot_accounts_have_names_the_player_cannot_take()
    {
        using var w = new WorldFixture(bots: 6);
        // The name is read before the player starts, so the top row of the board belongs to a bot.
        var name = w.Call("zibbetgame.get_players_leaderboard", new JsonObject { ["top"] = true })![0]!["username"]!.GetValue<string>();
        w.StartPlayer();
        Assert.False(w.Call("zibbetgame.is_nickname_available", new JsonObject { ["username"] = name })!.GetValue<bool>());
    }
}
