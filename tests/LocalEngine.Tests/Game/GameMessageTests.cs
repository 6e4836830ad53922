/*
 * Covers the step that turns an open block into a committed one. A test plays a layout, builds a
 * message from the game data as it stood before the play, and sends it with send_game_message;
 * PlayAndCommit does this in one go. Discards, rerolls and purchases belong to the open block
 * until then, and load_game or a restart drops them. The tests check repeated, outdated and
 * altered messages, and that the same actions after a load give the same answers.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

public class GameMessageTests
{
    [Fact]
    public void Duplicate_of_a_committed_message_answers_the_same_result()
    {
        using var driver = Driver("dup");
        var data = Start(driver);
        var layout = HandIds(data).Take(2).ToList();
        driver.Call("zibbetgame.play_layout", Ids("cards", layout));
        // The text is built once and sent twice, so the two messages are identical. The stored
        // count of 1 shows that the repeat was answered without committing another block.
        var message = Message(data, layout).ToJsonString();
        var first = driver.CallText("zibbetgame.send_game_message", message);
        var second = driver.CallText("zibbetgame.send_game_message", message);
        Assert.Equal(first, second);
        Assert.Equal(1, new GameStore(driver.Services.Db).CountBlockMessages(data["address"]!.GetValue<string>()));
    }

    [Fact]
    public void Only_the_latest_block_messages_of_a_player_are_kept()
    {
        using var driver = Driver("kept");
        var data = Start(driver);
        // Three commits more than the limit make the oldest messages drop out. The layout is taken
        // from the latest data each time, since a commit deals a new hand.
        for (var i = 0; i < GameStore.KeptBlockMessages + 3; i++)
            data = PlayAndCommit(driver, data, HandIds(data).Take(5).ToList()).After;

        Assert.Equal(GameStore.KeptBlockMessages, new GameStore(driver.Services.Db).CountBlockMessages(data["address"]!.GetValue<string>()));
    }

    [Fact]
    public void Answer_carries_the_game_and_the_attack_flags()
    {
        using var driver = Driver("flags");
        var data = Start(driver);
        var layout = HandIds(data).Take(1).ToList();
        driver.Call("zibbetgame.play_layout", Ids("cards", layout));
        var message = Message(data, layout);
        // The message names a recipient but carries no zibbets, and the answer keeps the two facts
        // apart: an attack was included, yet none was sent.
        message["attack_message"] = new JsonObject { ["recipient"] = "0:abc", ["zibbets"] = new JsonArray(), ["instant"] = new JsonObject() };
        var answer = driver.Call("zibbetgame.send_game_message", message)!;
        Assert.True(answer["with_attack"]!.GetValue<bool>());
        Assert.False(answer["sent_attack"]!.GetValue<bool>());
        Assert.Equal(data["address"]!.GetValue<string>(), answer["game_data"]!["address"]!.GetValue<string>());
    }

    /// <summary>
    /// Each entry spoils one part of an otherwise valid message, so a refusal can be put down to
    /// that part. For example, "discards" claims 2 unspent although a game with no discards has 5.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> StaleMessages => new()
    {
        { "height", m => m["height"] = 7 },
        { "hand", m => m["hand"]!.AsArray().RemoveAt(0) },
        { "layout", m => m["layout"] = new JsonArray("somebody-else") },
        { "rerolls", m => m["rerolls"] = 3 },
        { "discards", m => m["discards"]!["unspent"] = 2 },
        { "owned", m => m["owned_zibbets"] = new JsonArray(new JsonObject { ["unique_id"] = "forged" }) },
        { "shop history", m => m["shop_history"] = JsonNode.Parse("""{"0": {"0": [{"action": 0, "zibbet": {"unique_id": "x"}}]}}""") },
    };

    [Theory]
    [MemberData(nameof(StaleMessages))]
    public void Message_that_does_not_match_the_open_block_is_stale(string what, Action<JsonObject> spoil)
    {
        using var driver = Driver("stale");
        var data = Start(driver);
        var layout = HandIds(data).Take(2).ToList();
        driver.Call("zibbetgame.play_layout", Ids("cards", layout));
        var message = Message(data, layout);
        spoil(message);
        var error = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.send_game_message", message));
        Assert.Contains("stale", error.Message);
        // The game still equals the data from before play_layout, so neither the play nor the
        // refused message altered it.
        Assert.Equal(data.ToJsonString(), driver.CallText("zibbetgame.get_game", """{"address": null}"""));
        Assert.NotNull(what);
    }

    /// <summary>
    /// Repeating the latest message is answered again, but here a second block has been committed
    /// in between, so the first message no longer fits.
    /// </summary>
    [Fact]
    public void Old_message_after_a_later_commit_is_stale()
    {
        using var driver = Driver("old");
        var data = Start(driver);
        var layout = HandIds(data).Take(1).ToList();
        var (_, after) = PlayAndCommit(driver, data, layout);
        var next = HandIds(after).Take(1).ToList();
        PlayAndCommit(driver, after, next);
        var error = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.send_game_message", Message(data, layout)));
        Assert.Contains("stale", error.Message);
    }

    [Fact]
    public void Committed_state_survives_a_restart_and_uncommitted_actions_do_not()
    {
        // The database must be a file for a second session to find it, and both sessions use the
        // same guest id because a null address asks for the signed-in player's own game.
        string file = Path.Combine(Path.GetTempPath(), $"zibbet-rules-{Guid.NewGuid():N}.db");
        var guest = Guid.NewGuid();
        try
        {
            string committed;
            using (var driver = Driver("durable", file, guest: guest))
            {
                var data = Start(driver);
                var layout = HandIds(data).Take(3).ToList();
                var (_, after) = PlayAndCommit(driver, data, layout);
                committed = after.ToJsonString();
                // This discard comes after the commit and is never sent in a message. It lowers
                // the unspent count from 5 to 4, which proves there is an open change for the
                // restart to lose.
                var open = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(after).Take(2)))!;
                Assert.Equal(4, open["discards"]!["unspent"]!.GetValue<int>());
                // A reroll the player cannot pay for would throw and end the test, so it is made
                // only when the balance covers it.
                if (open["balance"]!.GetValue<long>() >= open["rerolls_cost"]!.GetValue<long>()) driver.Call("zibbetgame.reroll_shop");
            }
            using (var reopened = Driver("durable", file, guest: guest))
            {
                Assert.Equal(committed, reopened.CallText("zibbetgame.get_game", """{"address": null}"""));
                var loaded = reopened.Call("zibbetgame.load_game", new JsonObject { ["address"] = JsonNode.Parse(committed)!["address"]!.DeepClone() })!;
                Assert.Equal(committed, loaded.ToJsonString());
            }
        }
        finally
        {
            // SQLite can leave -wal and -shm files beside the database. File.Delete does not throw
            // when a file is absent, so no check is needed.
            foreach (var f in new[] { file, file + "-wal", file + "-shm" }) File.Delete(f);
        }
    }

    [Fact]
    public void Journal_replay_after_load_reproduces_the_open_block()
    {
        using var driver = Driver("journal");
        var data = Start(driver);
        var first = HandIds(data).Take(2).ToList();
        var afterFirst = driver.Call("zibbetgame.discard_hand", Ids("cards", first))!;
        // These are the fifth to seventh cards of the refilled hand. The replay below reuses the
        // same ids, so it works only if the first discard draws the same cards again.
        var second = HandIds(afterFirst).Skip(4).Take(3).ToList();
        var live = driver.Call("zibbetgame.discard_hand", Ids("cards", second))!.ToJsonString();

        // Loading returns to the committed state and drops both discards; without it the replay
        // would name cards that have already left the hand.
        driver.Call("zibbetgame.load_game", new JsonObject { ["address"] = data["address"]!.DeepClone() });
        driver.Call("zibbetgame.discard_hand", Ids("cards", first));
        Assert.Equal(live, driver.CallText("zibbetgame.discard_hand", Ids("cards", second).ToJsonString()));
    }

    [Fact]
    public void Journal_replay_of_rerolls_and_buys_reproduces_the_shop()
    {
        using var driver = Driver("journal-shop", developer: true);
        var data = Start(driver);
        // A balance of 40 has to pay for two rerolls and one purchase, as a refused call would
        // stop the test.
        data = Debug(driver, data, 40, 0, [], "");
        // A JsonNode can have only one parent, so the address is cloned before it goes into
        // another object.
        var committed = data["address"]!.DeepClone();
        data = driver.Call("zibbetgame.reroll_shop")!;
        var proto = data["shop"]![1]!["proto_id"]!.GetValue<uint>();
        data = driver.Call("zibbetgame.buy_zibbet", Protos([proto]))!;
        var live = driver.CallText("zibbetgame.reroll_shop");

        driver.Call("zibbetgame.load_game", new JsonObject { ["address"] = committed });
        // The order matters: the proto id was read from the shop after the first reroll, so the
        // purchase can be repeated only once that reroll has been made again.
        driver.Call("zibbetgame.reroll_shop");
        driver.Call("zibbetgame.buy_zibbet", Protos([proto]));
        Assert.Equal(live, driver.CallText("zibbetgame.reroll_shop"));
        var history = JsonNode.Parse(live)!["shop_history"]!["0"]!;
        // The purchase came after one reroll, so it is filed under "1", while the second reroll
        // brings the counter to 2.
        Assert.NotNull(history["1"]);
        Assert.Equal(2, JsonNode.Parse(live)!["rerolls"]!.GetValue<int>());
    }

    [Fact]
    public void Consumable_zibbet_that_leads_a_step_is_used_up()
    {
        using var driver = Driver("consume", developer: true);
        var data = Start(driver);
        // The hand is written with the two kings first, so taking two cards plays a pair. Of the
        // owned zibbets 1 and 24, only 1 is left after the commit, while the permanent value under
        // key 1 stays at 2.
        data = Debug(driver, data, 10, 0, [1, 24], "KH KS 2C 5D 7H 9S 3C 4D");
        var layout = HandIds(data).Take(2).ToList();
        var (block, after) = PlayAndCommit(driver, data, layout);
        var steps = block["calculation_log"]!.AsArray();
        Assert.Contains(steps, s => s!["action"]!.GetValue<int>() == 8);
        Assert.Equal([1u], ((JsonArray)after["zibbets_owned"]!).Select(z => z!["proto_id"]!.GetValue<uint>()));
        var combos = driver.Call("zibbetgame.get_permanent_combos")!;
        Assert.Equal(2f, combos["1"]!.GetValue<float>());
    }
}
