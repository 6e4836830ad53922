/*
 * Pins the JSON key names, and their order, of the main answers a client reads. One game is put
 * into a known state, then played, sent and asked for a combination, and each answer's keys are
 * joined into one string and compared.
 */
using System.Text.Json.Nodes;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

public class WireShapeTests
{
    /// <summary>
    /// A JsonObject enumerates in insertion order, so a moved key fails as well as a missing or
    /// added one. Nested objects are not entered; each is checked by its own call.
    /// </summary>
    private static string Keys(JsonNode node) => string.Join(",", node.AsObject().Select(p => p.Key));

    [Fact]
    public void Game_data_block_log_card_and_zibbet_carry_the_wire_keys()
    {
        using var driver = Driver("shape", developer: true);
        var data = Start(driver);
        // Two owned zibbets and a full hand guarantee a first element for the indexed checks
        // below.
        data = Debug(driver, data, 10, 3, [1, 24], "KH KS 2C 5D 7H 9S 3C 4D");
        Assert.Equal("username,zibcoin_address,address,balance,rng_seed,height,limit,zibbets_owned,zibbets_permanent,rerolls,rerolls_cost,"
            + "deck,discards,shop,shop_history,hand,hand_size,attack_message,attack_rewards,attack_defence,team,tournament_available", Keys(data));
        Assert.Equal("unique_id,proto_id,rank,suit,face_value,applied_effect,value,enhanced,disabled", Keys(data["hand"]![0]!));
        Assert.Equal("unique_id,proto_id,file_s3_id,typ,category,face_value,applied_effect,price,sell_price,value,consumable,delete_from_shop,random_attribute,disabled",
            Keys(data["zibbets_owned"]![0]!));
        Assert.Equal("available,unspent,cards", Keys(data["discards"]!));

        var block = driver.Call("zibbetgame.play_layout", Ids("cards", HandIds(data).Take(2)))!["calculated_block"]!;
        Assert.Equal("height,limit,layout,rerolls,combination,score,modified_balance,scored_cards,reward,modified_deck,modified_deck_mod,"
            + "modified_owned_zibbets,modified_permanent_zibbets,shop_history,calculation_log,finalized,attack_message,attack_rewards,attack_defence,"
            + "discards,modified_debt_counter", Keys(block));
        Assert.Equal("base,gas,total", Keys(block["reward"]!));
        Assert.Equal("action,zibbets,cards,value,scored_cards_before,scored_cards_after", Keys(block["calculation_log"]![0]!));

        // Built from the data before the play, with the same two cards the block was played with.
        var answer = driver.Call("zibbetgame.send_game_message", Message(data, HandIds(data).Take(2)))!;
        Assert.Equal("game_data,with_attack,sent_attack", Keys(answer));
        var combo = driver.Call("zibbetgame.get_layout_combo", new JsonObject { ["cards"] = Cards("KH KS") })!;
        Assert.Equal("combination,mult_perm", Keys(combo));
    }
}
