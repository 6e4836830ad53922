/*
 * Checks that refused calls throw an EngineError with a telling message and leave the game as it
 * was. The main theory brings a fresh game into the state a case needs, turns a short placeholder
 * into real parameters, makes the failing call and compares the game text before and after.
 * Separate tests cover a missing game, a signed-out player and the boundary where a purchase is
 * just affordable.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

public class GameErrorTests
{
    /// <summary>Case name, set-up of the game (developer write), the failing call and a word of the error.</summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "no discards left", "discard5", "zibbetgame.discard_hand|first1", "no discards" },
        { "unknown card", "", "zibbetgame.discard_hand|{\"cards\": [\"nope\"]}", "not in the hand" },
        { "empty list", "", "zibbetgame.discard_hand|{\"cards\": []}", "empty" },
        { "too many cards to play", "", "zibbetgame.play_layout|first6", "too many cards" },
        { "too many cards in a layout combo", "", "zibbetgame.get_layout_combo|{\"cards\": [{\"proto_id\": 20},{\"proto_id\": 30},{\"proto_id\": 40},{\"proto_id\": 50},{\"proto_id\": 60},{\"proto_id\": 70}]}", "too many cards" },
        { "card named twice", "", "zibbetgame.play_layout|twice", "named twice" },
        { "not enough balance", "poor", "zibbetgame.buy_zibbet|shop0", "not enough balance" },
        { "reroll without balance", "poor", "zibbetgame.reroll_shop|{}", "not enough balance" },
        { "no space", "full", "zibbetgame.buy_zibbet|shop0", "no space" },
        { "not in the shop", "", "zibbetgame.buy_zibbet|{\"zibbets\": [999]}", "not in the shop" },
        { "not owned", "", "zibbetgame.sell_zibbet|{\"zibbets\": [1]}", "not owned" },
        { "bad permutation", "owned", "zibbetgame.update_zibbets_order|{\"zibbets\": [1, 1, 1]}", "not a permutation" },
        { "wrong type", "", "zibbetgame.discard_hand|{\"cards\": \"AS\"}", "must be an array" },
        { "missing key", "", "zibbetgame.buy_zibbet|{}", "missing key" },
        { "load of another address", "", "zibbetgame.load_game|{\"address\": \"0:none\"}", "no game" },
    };

    /// <summary>
    /// A case is four strings. The third is split at '|' into method and parameters, so neither
    /// part may contain that character; the parameters are either literal JSON or a placeholder
    /// resolved in the test body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_call_names_the_reason_and_leaves_the_game_untouched(string name, string setup, string call, string reason)
    {
        using var driver = Driver("errors", developer: true);
        var data = Start(driver);
        // An empty set-up string matches no case and leaves the game as it started. The other
        // set-ups must reassign data, because the placeholders below read the hand and the shop
        // from it.
        switch (setup)
        {
            case "discard5":
                // Each pass discards the first card of the refilled hand. A new game has five
                // discards, so after these five the call under test is the sixth.
                for (int i = 0; i < 5; i++) data = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(data).Take(1)))!;
                break;
            case "poor": data = Debug(driver, data, 0, 0, [], ""); break;
            // Seven owned zibbets fill the slots, and the balance of 1000 keeps the price from
            // being the reason for the refusal.
            case "full": data = Debug(driver, data, 1000, 0, [1, 2, 3, 4, 5, 6, 8], ""); break;
            case "owned": data = Debug(driver, data, 10, 0, [1, 2], ""); break;
        }
        var (method, parameters) = (call.Split('|')[0], call.Split('|')[1]);
        // Card ids and shop offers are known only once the game is set up, so the case table
        // cannot hold them. "twice" repeats one valid id, which makes the repetition the sole
        // reason to refuse.
        parameters = parameters switch
        {
            "first1" => Ids("cards", HandIds(data).Take(1)).ToJsonString(),
            "first6" => Ids("cards", HandIds(data).Take(6)).ToJsonString(),
            "twice" => Ids("cards", [HandIds(data)[0], HandIds(data)[0]]).ToJsonString(),
            "shop0" => Protos([data["shop"]![0]!["proto_id"]!.GetValue<uint>()]).ToJsonString(),
            _ => parameters,
        };
        // The whole game is compared as text, so a change to any field it reports would show up,
        // not just a change to the one the call aimed at.
        var before = driver.CallText("zibbetgame.get_game", """{"address": null}""");
        var error = Assert.Throws<EngineError>(() => driver.Call(method, parameters));
        Assert.Contains(reason, error.Message);
        Assert.StartsWith(method, error.Message);
        Assert.Equal(before, driver.CallText("zibbetgame.get_game", """{"address": null}"""));
        // The name only labels the case in test results; this assertion gives the parameter a use.
        Assert.NotNull(name);
    }

    [Fact]
    public void Methods_that_need_a_game_say_so()
    {
        using var driver = Driver();
        var error = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.discard_hand", """{"cards": ["x"]}"""));
        Assert.Contains("no game", error.Message);
    }

    [Fact]
    public void Signed_out_calls_are_refused()
    {
        using var driver = Driver();
        driver.SignOut();
        var error = Assert.Throws<EngineError>(() => driver.Call("zibbetgame.get_game", """{"address": null}"""));
        Assert.Contains("not signed in", error.Message);
    }

    [Fact]
    public void Equal_balance_is_enough_to_buy_and_duplicates_take_the_first_match()
    {
        using var driver = Driver("exact", developer: true);
        var data = Start(driver);
        var offer = data["shop"]![0]!;
        // The balance is set to the price of the first offer, then the offer is read again from
        // the answer and the balance set once more. The purchase therefore relies on the price of
        // the offer now in the shop, and ends at exactly 0.
        data = Debug(driver, data, offer["price"]!.GetValue<long>(), 0, [1, 1], "");
        offer = data["shop"]![0]!;
        data = Debug(driver, data, offer["price"]!.GetValue<long>(), 0, [1, 1], "");
        data = driver.Call("zibbetgame.buy_zibbet", Protos([data["shop"]![0]!["proto_id"]!.GetValue<uint>()]))!;
        Assert.Equal(0, data["balance"]!.GetValue<long>());
        // Both copies have proto id 1, so only the unique id can tell which of them the sale
        // removed.
        var firstJoker = data["zibbets_owned"]![0]!["unique_id"]!.GetValue<string>();
        data = driver.Call("zibbetgame.sell_zibbet", Protos([1]))!;
        Assert.DoesNotContain(((JsonArray)data["zibbets_owned"]!), z => z!["unique_id"]!.GetValue<string>() == firstJoker);
        // The history is keyed by height, then by reroll count. Entry 0 is the purchase and entry
        // 1 the sale, recorded as action 1.
        Assert.Equal(1, data["shop_history"]!["0"]!["0"]![1]!["action"]!.GetValue<int>());
    }
}
