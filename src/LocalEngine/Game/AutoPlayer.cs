/*
 * Drives whole games over text calls, passing one JSON game state from step to step. For each
 * block Play runs Shop, DiscardTowardsLimit and BestLayout, then sends the chosen cards with
 * play_layout and send_game_message, whose game_data opens the next block. Shop and
 * DiscardTowardsLimit return the state of the last answer, which must replace the caller's, since
 * earlier nodes keep the old balance and hand. Evaluate rebuilds a GameState from that JSON and
 * tries subsets of the hand with a BlockCalculator; both the discards and the final layout rest on
 * it.
 */
using System.Text.Json.Nodes;
using LocalEngine.Host;

namespace LocalEngine.Game;

/// <summary>
/// Plays a whole game through the engine's text contract with a simple strategy: buy what helps, look for the
/// best layout of the hand, discard the cards outside it while the block is out of reach, play, and send
/// the game message. Reports every block. Every action goes through the text contract; only candidate
/// layouts are scored in-process with the engine's own calculator, because a played layout closes the
/// block to further discards.
/// </summary>
internal sealed class AutoPlayer(EngineSession driver, TextWriter output)
{
    private static readonly HashSet<string> UselessEffects = ["none", "attack"];

    /// <summary>
    /// Height is the one reached after the last block, Blocks equals Won plus Lost, and Actions
    /// gathers the distinct action numbers seen in the calculation logs.
    /// </summary>
    public sealed record Summary(ulong Height, int Blocks, int Won, int Lost, long Balance, HashSet<int> Actions);

    public Summary Play(int maxBlocks, ulong stopAtHeight)
    {
        var data = driver.Call("zibbetgame.get_game", """{"address": null}""")
            ?? driver.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""")!;
        var actions = new HashSet<int>();
        int won = 0, lost = 0, blocks = 0;
        // stopAtHeight is exclusive: with 10, a block at height 9 is still played and the loop
        // ends once the state shows 10.
        while (blocks < maxBlocks && (ulong)data["height"]!.GetValue<long>() < stopAtHeight)
        {
            data = Shop(data);
            data = DiscardTowardsLimit(data);
            var hand = (JsonArray)data["hand"]!;
            var layout = BestLayout(data).ToList();
            var played = driver.Call("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]) })!["calculated_block"]!;
            foreach (var step in (JsonArray)played["calculation_log"]!) actions.Add(step!["action"]!.GetValue<int>());
            // A JsonNode can have one parent at a time, so nodes taken from data are deep-cloned;
            // attaching them directly would throw.
            var message = new JsonObject
            {
                ["address"] = data["address"]!.DeepClone(),
                ["height"] = data["height"]!.DeepClone(),
                ["hand"] = new JsonArray([.. hand.Select(c => (JsonNode)c!["unique_id"]!.GetValue<string>())]),
                ["layout"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]),
                ["owned_zibbets"] = data["zibbets_owned"]!.DeepClone(),
                ["shop_history"] = data["shop_history"]!.DeepClone(),
                ["discards"] = data["discards"]!.DeepClone(),
                ["rerolls"] = data["rerolls"]!.DeepClone(),
            };
            var answer = driver.Call("zibbetgame.send_game_message", message)!;
            bool finalized = played["finalized"]!.GetValue<bool>();
            if (finalized) won++; else lost++;
            blocks++;
            output.WriteLine($"[AutoPlayer] height {played["height"]} limit {played["limit"]} {(Combination)played["combination"]!.GetValue<int>()} " +
                $"score {played["score"]} {(finalized ? "won" : "lost")} reward {played["reward"]!["total"]} balance {played["modified_balance"]} " +
                $"zibbets {((JsonArray)played["modified_owned_zibbets"]!).Count} debt {played["modified_debt_counter"]}");
            data = answer["game_data"]!;
        }
        ulong height = (ulong)data["height"]!.GetValue<long>();
        output.WriteLine($"[AutoPlayer] reached height {height} after {blocks} blocks ({won} won, {lost} lost)");
        return new Summary(height, blocks, won, lost, data["balance"]!.GetValue<long>(), actions);
    }

    private JsonNode Shop(JsonNode data)
    {
        var catalogue = driver.Game.Rules.Catalogue;
        for (int round = 0; round < 3; round++)
        {
            bool bought = false;
            // The list fixes this pass's offers, while data moves on with each sale or purchase;
            // owned zibbets and balance are therefore read anew for each offer.
            foreach (var offer in ((JsonArray)data["shop"]!).ToList())
            {
                uint proto = offer!["proto_id"]!.GetValue<uint>();
                long price = offer["price"]!.GetValue<long>();
                var owned = (JsonArray)data["zibbets_owned"]!;
                if (UselessEffects.Contains(catalogue.Get(proto).Effect)) continue;
                if (price > data["balance"]!.GetValue<long>()) continue;
                if (owned.Count >= driver.Game.Rules.Tuning.OwnedLimit)
                {
                    // Make room by selling the cheapest zibbet when the offer is dearer.
                    var cheapest = owned.OrderBy(z => z!["price"]!.GetValue<long>()).First()!;
                    // An equally dear zibbet is kept: the swap needs the offer to cost strictly
                    // more than the cheapest one owned.
                    if (cheapest["price"]!.GetValue<long>() >= price) continue;
                    data = driver.Call("zibbetgame.sell_zibbet", new JsonObject { ["zibbets"] = new JsonArray(cheapest["proto_id"]!.GetValue<uint>()) })!;
                    if (price > data["balance"]!.GetValue<long>()) continue;
                }
                data = driver.Call("zibbetgame.buy_zibbet", new JsonObject { ["zibbets"] = new JsonArray(proto) })!;
                bought = true;
            }
            long balance = data["balance"]!.GetValue<long>();
            // A reroll follows a pass that bought nothing, and must leave 5 over: at a cost of 5
            // the balance has to be at least 10.
            if (bought || balance < data["rerolls_cost"]!.GetValue<long>() + 5) break;
            data = driver.Call("zibbetgame.reroll_shop")!;
        }
        // Score zibbets first, multipliers last: each fold of a multiplier applies to all the score before it.
        var order = ((JsonArray)data["zibbets_owned"]!).OrderBy(z => OrderKey(catalogue.Get(z!["proto_id"]!.GetValue<uint>()).Effect))
            .Select(z => (JsonNode)z!["proto_id"]!.GetValue<uint>()).ToArray();
        return driver.Call("zibbetgame.update_zibbets_order", new JsonObject { ["zibbets"] = new JsonArray(order) })!;
    }

    /// <summary>
    /// Lower keys come first in the row. glass ranks with the added multipliers and shrink with the
    /// multiplying ones, because that is the kind of step each logs in ScoreSteps. The sort is
    /// stable, so equal keys keep their present order.
    /// </summary>
    private static int OrderKey(string effect) => effect switch
    {
        "add_score" or "rescore" or "score_per_card" => 0,
        "add_mult" or "momentum" or "suit_mult" or "random_suit_mult" or "glass" => 1,
        "pair_mult_mult" or "combo_mult_mult" or "face_mult_mult" or "shrink" => 2,
        _ => 3,
    };

    private JsonNode DiscardTowardsLimit(JsonNode data)
    {
        while (data["discards"]!["unspent"]!.GetValue<int>() > 0)
        {
            var (ids, score) = Evaluate(data);
            if (score >= data["limit"]!.GetValue<ulong>()) break;
            var hand = ((JsonArray)data["hand"]!).Select(c => c!).ToList();
            var keep = ids.ToHashSet();
            // At most five cards go per call, lowest value first: a hand of 12 with 5 kept has 7
            // to spare, and the lowest five leave.
            var discard = hand.Where(c => !keep.Contains(c["unique_id"]!.GetValue<string>()))
                .OrderBy(c => c["value"]!.GetValue<float>()).Take(5)
                .Select(c => (JsonNode)c["unique_id"]!.GetValue<string>()).ToArray();
            if (discard.Length == 0 || ((JsonArray)data["deck"]!).Count == 0) break;
            data = driver.Call("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(discard) })!;
        }
        return data;
    }

    private IEnumerable<string> BestLayout(JsonNode data) => Evaluate(data).Ids;

    /// <summary>The layout of up to five hand cards with the highest score the calculator gives it.</summary>
    private (List<string> Ids, ulong Score) Evaluate(JsonNode data)
    {
        var state = new GameState { Data = GameJson.FromText<GameData>(data.ToJsonString()) };
        var full = driver.Call("zibbetgame.get_permanent_combos")!.AsObject();
        foreach (var (k, v) in full) state.PermMults[int.Parse(k)] = v!.GetValue<float>();
        var calculator = new BlockCalculator(driver.Game.Rules.Catalogue, driver.Game.Rules.Tuning);
        var hand = state.Data.Hand;
        List<string> best = [];
        ulong bestScore = 0;
        int n = hand.Count;
        // Bit i of the mask picks hand[i]. Starting at 1 skips the empty layout; 8 cards give 255
        // masks, 218 of them with five cards or fewer. The int shift limits a hand to 30 cards,
        // and an empty hand yields an empty list with score 0.
        for (int mask = 1; mask < 1 << n; mask++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)mask) > 5) continue;
            var layout = new List<Card>();
            for (int i = 0; i < n; i++) if ((mask & (1 << i)) != 0) layout.Add(hand[i]);
            // Play clones the state and cards before changing them, which lets each mask be scored
            // from the same start.
            var score = calculator.Play(state, layout).Block.Score;
            // A tie goes to the layout with more cards, so even when every layout scores 0 a
            // non-empty hand gives a non-empty result.
            if (score > bestScore || (score == bestScore && layout.Count > best.Count))
            {
                bestScore = score;
                best = [.. layout.Select(c => c.UniqueId)];
            }
        }
        return (best, bestScore);
    }
}
