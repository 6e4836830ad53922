/*
 * Plays whole games through the engine's JSON calls and checks the rules on hands, discards, shop,
 * score, reward, debt and height. A block runs from optional discards and purchases to play_layout
 * and then a message that commits it; the data returned by one call feeds the next, because card
 * ids and offers change. A won block raises the height by one, and a lost one is retried at the
 * same height with a new hand. Further tests cover determinism, access to games and the automatic
 * player.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

public class GamePlayTests
{
    /// <summary>One fixed sequence of actions; answers collected as the envelope texts the engine wrote.</summary>
    private static List<string> Script(string seed)
    {
        // The same guest each time: the game carries the player's name.
        using var driver = Driver(seed, guest: Guid.Parse("5b0c1d2e-0000-4000-8000-000000000001"));
        var answers = new List<string>();
        // Stores the raw envelope before parsing it, so the later comparison sees the exact text.
        // An envelope without data throws with the method and the full answer, which stops the
        // script at the first refused call.
        JsonNode Send(string method, JsonObject parameters)
        {
            var envelope = driver.Envelope(method, parameters.ToJsonString());
            answers.Add(envelope);
            return JsonNode.Parse(envelope)!["data"] ?? throw new InvalidOperationException($"{method}: {envelope}");
        }
        var data = Send("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004", ["team"] = null });
        for (int block = 0; block < 3; block++)
        {
            data = Send("zibbetgame.discard_hand", Ids("cards", HandIds(data).Take(3)));
            // Whether the reroll happens depends on the balance, which is itself a result of the
            // seed and the earlier actions, so equal runs take the same branch.
            if (data["balance"]!.GetValue<long>() >= data["rerolls_cost"]!.GetValue<long>())
                data = Send("zibbetgame.reroll_shop", []);
            var layout = HandIds(data).Take(5).ToList();
            // The answer is recorded but not assigned to data, since the message below must
            // describe the block as it was before the play.
            Send("zibbetgame.play_layout", Ids("cards", layout));
            data = Send("zibbetgame.send_game_message", Message(data, layout))["game_data"]!;
        }
        return answers;
    }

    [Fact]
    public void Same_seed_and_actions_give_the_same_answers_byte_for_byte()
    {
        var first = Script("determinism");
        var second = Script("determinism");
        Assert.Equal(first, second);
        // Without this check the test would also pass if the seed had no effect.
        Assert.NotEqual(first, Script("another seed"));
    }

    [Fact]
    public void Scripted_ten_block_game_with_discards_shop_reorders_wins_and_losses()
    {
        using var driver = Driver("scripted-10");
        var data = Start(driver);
        Assert.Equal(0, data["height"]!.GetValue<long>());
        // The limit follows the formula checked at the end of the loop: at height 0 it is 0 × 0.25
        // + 20 = 20. Hand and deck together make 52 cards.
        Assert.Equal(20, data["limit"]!.GetValue<long>());
        Assert.Equal(8, ((JsonArray)data["hand"]!).Count);
        Assert.Equal(44, ((JsonArray)data["deck"]!).Count);
        int wins = 0, losses = 0, buys = 0, reorders = 0;
        for (int block = 0; block < 10; block++)
        {
            // Discard twice: piles are kept, unspent drops, the hand is refilled from the deck.
            data = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(data).Take(2)))!;
            data = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(data).Skip(3).Take(1)))!;
            // Five discards less two calls leave 3. A call costs one discard and adds one pile
            // however many cards it names: here two cards, then one.
            Assert.Equal(3, data["discards"]!["unspent"]!.GetValue<int>());
            Assert.Equal(2, ((JsonArray)data["discards"]!["cards"]!).Count);
            Assert.Equal(8, ((JsonArray)data["hand"]!).Count);

            var shop = (JsonArray)data["shop"]!;
            var affordable = shop.FirstOrDefault(z => z!["price"]!.GetValue<long>() <= data["balance"]!.GetValue<long>());
            // Seven owned zibbets is the most a player can hold, so a purchase beyond that would
            // be refused and end the test.
            if (affordable is not null && ((JsonArray)data["zibbets_owned"]!).Count < 7)
            {
                long before = data["balance"]!.GetValue<long>();
                data = driver.Call("zibbetgame.buy_zibbet", Protos([affordable["proto_id"]!.GetValue<uint>()]))!;
                Assert.Equal(before - affordable["price"]!.GetValue<long>(), data["balance"]!.GetValue<long>());
                // History is keyed by height, then by reroll count, which stays "0" because this
                // script never rerolls. The newest entry comes last, and action 0 is a purchase.
                var history = data["shop_history"]![data["height"]!.ToJsonString()]!["0"]!.AsArray();
                Assert.Equal(0, history[^1]!["action"]!.GetValue<int>());
                buys++;
            }
            var owned = ((JsonArray)data["zibbets_owned"]!).Select(z => z!["proto_id"]!.GetValue<uint>()).ToList();
            // At least two zibbets are needed for a reversal to be a change of order. The reversed
            // list holds the same ids, so it is a valid permutation.
            if (owned.Count > 1)
            {
                owned.Reverse();
                data = driver.Call("zibbetgame.update_zibbets_order", Protos(owned))!;
                Assert.Equal(owned, ((JsonArray)data["zibbets_owned"]!).Select(z => z!["proto_id"]!.GetValue<uint>()));
                reorders++;
            }

            // Odd blocks throw a single low card away to lose on purpose; even blocks play the best five.
            var hand = ((JsonArray)data["hand"]!).Select(c => c!).ToList();
            // The remainder is 2 for blocks 2, 5 and 8, which play the single card of lowest rank;
            // the other seven blocks play the cards BestFive picks. Those three weak plays are
            // meant to supply the three losses asked for at the end.
            var layout = block % 3 == 2
                ? [hand.OrderBy(c => c["rank"]!.GetValue<int>()).First()["unique_id"]!.GetValue<string>()]
                : BestFive(driver, hand);
            // Read before the commit, because the height afterwards depends on whether the block
            // was won.
            ulong height = data["height"]!.GetValue<ulong>();
            var (calculated, after) = PlayAndCommit(driver, data, layout);
            bool won = calculated["finalized"]!.GetValue<bool>();
            // Reaching the limit exactly counts as a win.
            Assert.Equal(calculated["score"]!.GetValue<ulong>() >= calculated["limit"]!.GetValue<ulong>(), won);
            if (won)
            {
                wins++;
                Assert.Equal(height + 1, after["height"]!.GetValue<ulong>());
            }
            else
            {
                losses++;
                Assert.Equal(height, after["height"]!.GetValue<ulong>());
                Assert.NotEqual(HandIds(data), HandIds(after));
                // A lost block costs balance and raises the debt counter instead of ending the
                // game.
                Assert.True(calculated["reward"]!["total"]!.GetValue<long>() < 0);
                Assert.True(calculated["modified_debt_counter"]!.GetValue<int>() >= 1);
            }
            Assert.Equal(after["balance"]!.GetValue<long>(), calculated["modified_balance"]!.GetValue<long>());
            // Whether won or lost, a commit opens a fresh block: five discards, no rerolls and an
            // empty shop history.
            Assert.Equal(5, after["discards"]!["unspent"]!.GetValue<int>());
            Assert.Equal(0, after["rerolls"]!.GetValue<int>());
            Assert.Empty(after["shop_history"]!.AsObject());
            ulong h = after["height"]!.GetValue<ulong>();
            // The limit grows with the cube of the height and is rounded down: height 2 gives 8 ×
            // 0.25 + 20 = 22, and height 3 gives 26.75, so 26.
            Assert.Equal((ulong)Math.Floor(h * h * h * 0.25 + 20), after["limit"]!.GetValue<ulong>());
            data = after;
        }
        // The counts guard against a run that passes without ever reaching the win, loss, purchase
        // or reorder checks above.
        Assert.True(wins >= 3, $"wins {wins}");
        Assert.True(losses >= 3, $"losses {losses}");
        Assert.True(buys >= 1 && reorders >= 1, $"buys {buys}, reorders {reorders}");
    }

    /// <summary>
    /// Tries every non-empty choice of up to five cards, with each bit of the mask standing for one
    /// hand position. Eight cards give 255 masks, of which 218 have five bits or fewer, and each of
    /// those costs one engine call. A higher combination number wins; on a tie the larger choice
    /// wins, so extra cards are played along with, say, a pair. Between equals the first one found
    /// stays.
    /// </summary>
    private static List<string> BestFive(LocalEngine.Host.EngineSession driver, List<JsonNode> hand)
    {
        List<string> best = [];
        int bestCombo = -1;
        for (int mask = 1; mask < 1 << hand.Count; mask++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)mask) > 5) continue;
            var pick = hand.Where((_, i) => (mask & (1 << i)) != 0).ToList();
            // The cards still belong to the hand array, and a JsonNode cannot have two parents, so
            // clones are sent.
            var combo = driver.Call("zibbetgame.get_layout_combo", new JsonObject { ["cards"] = new JsonArray([.. pick.Select(c => c.DeepClone())]) })!;
            int c = combo["combination"]!.GetValue<int>();
            if (c > bestCombo || (c == bestCombo && pick.Count > best.Count))
            {
                bestCombo = c;
                best = [.. pick.Select(p => p["unique_id"]!.GetValue<string>())];
            }
        }
        return best;
    }

    [Fact]
    public void Lost_block_is_retried_at_the_same_height_with_a_new_hand_and_taken_on_credit()
    {
        using var driver = Driver("retry");
        var data = Start(driver);
        // One card of the lowest value is the weakest non-empty play, chosen to stay below the
        // starting limit of 20.
        var lowest = ((JsonArray)data["hand"]!).OrderBy(c => c!["value"]!.GetValue<float>()).First()!["unique_id"]!.GetValue<string>();
        var (block, after) = PlayAndCommit(driver, data, [lowest]);
        Assert.False(block["finalized"]!.GetValue<bool>());
        Assert.Equal(0, after["height"]!.GetValue<long>());
        Assert.NotEqual(HandIds(data), HandIds(after));
        Assert.Equal(1, block["modified_debt_counter"]!.GetValue<int>());
        // The first loss sets the debt counter to 1 and takes 1 from the balance, which then
        // stands at 3.
        Assert.Equal(-1, block["reward"]!["total"]!.GetValue<long>());
        Assert.Equal(3, after["balance"]!.GetValue<long>());
    }

    [Fact]
    public void Empty_forced_play_scores_nothing_and_names_no_combination()
    {
        using var driver = Driver();
        var data = Start(driver);
        var block = driver.Call("zibbetgame.play_layout", """{"cards": []}""")!["calculated_block"]!;
        // The number 13 lies just past the keys 0 to 12 of the permanent combinations, so it
        // stands for no combination.
        Assert.Equal(13, block["combination"]!.GetValue<int>());
        Assert.Equal(0, block["score"]!.GetValue<long>());
        Assert.Empty(block["calculation_log"]!.AsArray());
        Assert.False(block["finalized"]!.GetValue<bool>());
    }

    [Fact]
    public void Won_block_reward_adds_base_and_unspent_discards()
    {
        using var driver = Driver("reward", developer: true);
        var data = Start(driver);
        // The four aces are written first, so taking four cards from the hand plays exactly those.
        data = Debug(driver, data, 10, 0, [], "AH AS AC AD 2H 3C 4D 5S");
        var layout = HandIds(data).Take(4).ToList();
        var (block, _) = PlayAndCommit(driver, data, layout);
        Assert.True(block["finalized"]!.GetValue<bool>());
        Assert.Equal(7, block["combination"]!.GetValue<int>());
        // Four aces: 4 × 11 × 5 = 220. Zibbet-less base score step, no multiplier.
        Assert.Equal(220, block["score"]!.GetValue<long>());
        Assert.Equal(2f, block["reward"]!["base"]!.GetValue<float>());
        // Base 2 plus 5 unspent discards makes 7, which lifts the balance from 10 to 17.
        Assert.Equal(7, block["reward"]!["total"]!.GetValue<long>());
        Assert.Equal(17, block["modified_balance"]!.GetValue<long>());
    }

    [Fact]
    public void Start_game_accepts_an_allowed_team_and_refuses_others()
    {
        using var driver = Driver();
        var data = driver.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": "TESM"}""")!;
        Assert.Equal("TESM", data["team"]!.GetValue<string>());
        // The player already has a game here, yet the refusal is about the team, as the message
        // check shows.
        var error = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": "NOPE"}"""));
        Assert.Contains("team", error.Message);
    }

    [Fact]
    public void Get_game_is_null_without_a_game_and_delete_removes_it()
    {
        using var driver = Driver();
        Assert.Null(driver.Call("zibbetgame.get_game", """{"address": null}"""));
        var data = Start(driver);
        Assert.NotNull(driver.Call("zibbetgame.get_game", """{"address": null}"""));
        // Deleting answers with the address of the removed game, after which the same query gives
        // null again, as it did before the start.
        Assert.Equal(data["address"]!.ToJsonString(), driver.Call("zibbetgame.delete_game")!["address"]!.ToJsonString());
        Assert.Null(driver.Call("zibbetgame.get_game", """{"address": null}"""));
        // CallText returns raw JSON, so the version arrives inside quotation marks.
        Assert.Equal("\"" + LocalEngine.Game.GameModule.Version + "\"", driver.CallText("zibbetgame.get_version"));
    }

    [Fact]
    public void Debug_set_game_data_answers_only_in_developer_mode()
    {
        using var driver = Driver();
        var data = Start(driver);
        // The driver is opened without the developer flag that other tests pass when they write
        // game data directly.
        var error = Assert.Throws<EngineError>(() => Debug(driver, data, 1, 1, [], ""));
        Assert.Contains("developer mode", error.Message);
    }

    [Fact]
    public void Debt_counter_stops_at_twenty_credits()
    {
        using var driver = Driver("debt");
        var data = Start(driver);
        for (int i = 0; i < 22; i++)
        {
            var lowest = ((JsonArray)data["hand"]!).OrderBy(c => c!["value"]!.GetValue<float>()).First()!["unique_id"]!.GetValue<string>();
            var (block, after) = PlayAndCommit(driver, data, [lowest]);
            // The counter rises by one with each loss up to 20: the 19th loss gives 19, and the
            // 20th, 21st and 22nd all give 20.
            Assert.Equal(Math.Min(20, i + 1), block["modified_debt_counter"]!.GetValue<int>());
            data = after;
        }
        // After 22 losses the balance rests at 0 and has not gone negative.
        Assert.Equal(0, data["balance"]!.GetValue<long>());
    }

    [Fact]
    public void User_name_comes_from_the_accounts_table_and_reaches_no_sql()
    {
        using var driver = Driver();
        Assert.NotEqual("", Start(driver)["username"]!.GetValue<string>());
        using (var cmd = driver.Services.Db.CreateCommand())
        {
            // The doubled quote is SQL's way of writing one quote inside a literal, so the stored
            // name holds a single quote. The update has no WHERE clause and renames every user.
            cmd.CommandText = "UPDATE users SET username = 'Robert''); DROP TABLE games;--'";
            cmd.ExecuteNonQuery();
        }
        // The name must come back character for character, and the following get_game must still
        // find a game.
        Assert.Equal("Robert'); DROP TABLE games;--", Start(driver)["username"]!.GetValue<string>());
        Assert.NotNull(driver.Call("zibbetgame.get_game", """{"address": null}"""));
    }

    [Fact]
    public void Another_players_game_is_read_by_its_address()
    {
        using var driver = Driver("alice");
        var alice = Start(driver);
        // Signing in as a new guest changes who a null address refers to, so the first query finds
        // nothing while Alice's explicit address still works.
        driver.SignInGuest();
        Assert.Null(driver.Call("zibbetgame.get_game", """{"address": null}"""));
        var seen = driver.Call("zibbetgame.get_game", new JsonObject { ["address"] = alice["address"]!.DeepClone() })!;
        Assert.Equal(alice["address"]!.GetValue<string>(), seen["address"]!.GetValue<string>());
        // Reading by address is open to other players, but loading is refused for a game that is
        // not one's own.
        Assert.Throws<EngineError>(() => driver.Call("zibbetgame.load_game", new JsonObject { ["address"] = alice["address"]!.DeepClone() }));
    }

    [Fact]
    public void Auto_player_reaches_height_ten_with_the_default_tuning_on_the_engine_the_client_runs()
    {
        var settings = new EngineSettings { ObjectStorePort = 0 };
        // The session is opened with DefaultModules instead of the test kit's Driver, so the
        // automatic player runs against the default set of modules.
        using var driver = LocalEngine.Host.EngineSession.Open(settings, LocalEngine.Host.DefaultModules.Create(settings, () => "autoplay"));
        // TextWriter.Null throws away whatever the player prints; the test needs only the summary
        // it returns.
        var summary = new LocalEngine.Game.AutoPlayer(driver, TextWriter.Null).Play(40, 10);
        Assert.True(summary.Height >= 10, $"height {summary.Height}");
    }
}
