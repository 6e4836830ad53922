/*
 * Turns a stored block into the list of actions a spectator is shown, and checks the stored data
 * on the way. Replay makes one clone of the start state; the shop, order and discard steps change
 * it in turn and append to one shared log. It then compares the hand, plays the layout and
 * compares the scored block. Each step reads what the one before left behind, so their order
 * matters. A mismatch throws an EngineError, so the caller gets a complete log or none.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Attacks;

namespace LocalEngine.World.Spectator;

/// <summary>
/// Plays a stored block again from its start state and its game message, through the same rules, and
/// answers the player's actions in order: the shop actions reroll by reroll, the new zibbet order, the
/// discards, and the played layout. Shop and discards draw from separate seeded streams, so this order
/// gives the block the player played. The result must equal the stored calculated block.
/// </summary>
public sealed class BlockReplayer(GameRules rules, BlockCalculator calculator)
{
    public JsonArray Replay(GameState start, JsonObject message, string storedBlock, string method)
    {
        // The steps change the state in place, so they work on a clone and the caller's start
        // state stays as it was.
        var s = start.Clone();
        var d = s.Data;
        var log = new JsonArray();
        try
        {
            ReplayShop(s, message, log, method);
            // Must follow the shop: the message's zibbet list is the one after buying and selling,
            // and the step refuses a list with other members.
            ReplayOrder(d, message, log, method);
            ReplayDiscards(s, message, log, method);
        }
        catch (EngineError e)
        {
            // The helpers throw short reasons such as "no space for another zibbet"; the method
            // name and the context are added here.
            throw new EngineError($"{method}: the stored block does not replay ({e.Message})");
        }
        var hand = Ids(message["hand"], method, "hand");
        // Order counts as well as content: the same cards in another sequence are refused.
        if (!hand.SequenceEqual(d.Hand.Select(c => c.UniqueId)))
            throw new EngineError($"{method}: the stored block does not replay (the hand differs)");

        var (extra, allowance) = AttackPlayRules.ExtraCards(s);
        var layout = GameRules.TakeFromHand(d, Ids(message["layout"], method, "layout"), method, extra, allowance);
        // The multipliers the block was scored with, so the spectator's fold of the log gives its score.
        var permanent = new JsonObject();
        foreach (var (combo, mult) in AttackPlayRules.EffectiveMults(s, layout, rules.Tuning)) permanent[combo.ToString(CultureInfo.InvariantCulture)] = mult;
        var outcome = AttackPlayRules.Play(calculator, rules.Tuning, s, layout);
        // The comparison is of serialized text, so the stored block must have been written by the
        // same GameJson.ToText; a change in how it formats blocks makes older stored ones fail
        // here.
        var replayed = GameJson.ToText(outcome.Block);
        if (replayed != storedBlock)
            throw new EngineError($"{method}: the stored block does not replay (the calculated block differs)");
        log.Add(Item(PlayBlockLogAction.PlayLayout, new JsonObject
        {
            ["calculated_block"] = JsonNode.Parse(replayed),
            ["permanent_combos"] = permanent,
        }));
        return log;
    }

    private void ReplayShop(GameState s, JsonObject message, JsonArray log, string method)
    {
        var d = s.Data;
        // A negative count is taken as zero, which keeps the cast to ulong from wrapping to a huge
        // loop bound.
        ulong rerolls = (ulong)Math.Max(0, GameParams.Integer(message["rerolls"], method, "rerolls"));
        var history = message["shop_history"] is JsonObject h
            ? GameJson.FromText<SortedDictionary<ulong, SortedDictionary<ulong, List<ShopHistoryItem>>>>(h.ToJsonString())
            : [];
        // Only the entries of the block's own height are replayed; with none there, the loop still
        // performs the rerolls.
        history.TryGetValue(d.Height, out var byReroll);
        // Runs rerolls + 1 times, since there is a shop before the first reroll and one after the
        // last. With 2 rerolls: actions of 0, reroll, actions of 1, reroll, actions of 2, stop.
        for (ulong r = 0; r <= rerolls; r++)
        {
            if (byReroll is not null && byReroll.TryGetValue(r, out var items))
                foreach (var item in items)
                {
                    if (item.Action == ShopHistoryAction.Buy)
                    {
                        AttackPlayRules.CheckAction(method, s);
                        Buy(d, item.Zibbet.UniqueId, method);
                    }
                    else Sell(d, item.Zibbet.UniqueId, method);
                    log.Add(Item(item.Action == ShopHistoryAction.Buy ? PlayBlockLogAction.BuyZibbet : PlayBlockLogAction.SellZibbet,
                        new JsonObject { ["zibbet"] = item.Zibbet.UniqueId, ["balance"] = d.Balance }));
                }
            if (r == rerolls) break;
            rules.Reroll(s, method);
            // Comes before the log entry, so the logged cost and balance are those after the tax.
            AttackPlayRules.TaxReroll(s);
            log.Add(Item(PlayBlockLogAction.RerollShop, new JsonObject
            {
                ["zibbets"] = GameJson.ToNode(d.Shop),
                ["reroll_cost"] = d.RerollsCost,
                ["balance"] = d.Balance,
            }));
        }
    }

    /// <summary>
    /// All three checks come before the first change, so a refused purchase leaves the data
    /// untouched. A price equal to the balance passes and leaves 0.
    /// </summary>
    private void Buy(GameData d, string uniqueId, string method)
    {
        var z = d.Shop.Find(o => o.UniqueId == uniqueId) ?? throw new EngineError($"zibbet {uniqueId} is not in the shop");
        if (z.Price > d.Balance) throw new EngineError($"not enough balance for zibbet {uniqueId}");
        if (d.ZibbetsOwned.Count >= rules.Tuning.OwnedLimit) throw new EngineError("no space for another zibbet");
        d.Shop.Remove(z);
        d.Balance -= z.Price;
        d.ZibbetsOwned.Add(z);
        History(d).Add(new ShopHistoryItem { Action = ShopHistoryAction.Buy, Zibbet = z.Clone() });
    }

    /// <summary>
    /// Only the id comes from the message; the refund is the sell price of the zibbet owned in the
    /// replayed state.
    /// </summary>
    private static void Sell(GameData d, string uniqueId, string method)
    {
        var z = d.ZibbetsOwned.Find(o => o.UniqueId == uniqueId) ?? throw new EngineError($"zibbet {uniqueId} is not owned");
        d.ZibbetsOwned.Remove(z);
        d.Balance += z.SellPrice;
        History(d).Add(new ShopHistoryItem { Action = ShopHistoryAction.Sell, Zibbet = z.Clone() });
    }

    /// <summary>
    /// Returns the live list for the current height and reroll count, creating missing levels, so
    /// adding to it writes into the game data.
    /// </summary>
    private static List<ShopHistoryItem> History(GameData d)
    {
        if (!d.ShopHistory.TryGetValue(d.Height, out var byReroll)) d.ShopHistory[d.Height] = byReroll = [];
        if (!byReroll.TryGetValue(d.Rerolls, out var items)) byReroll[d.Rerolls] = items = [];
        return items;
    }

    private static void ReplayOrder(GameData d, JsonObject message, JsonArray log, string method)
    {
        var target = message["owned_zibbets"] is JsonArray owned
            ? owned.Select(z => z?["unique_id"]?.GetValue<string>() ?? throw new EngineError("an owned zibbet has no unique_id")).ToList()
            : throw new EngineError("owned_zibbets is missing");
        var current = d.ZibbetsOwned.Select(z => z.UniqueId).ToList();
        // An unchanged order adds no log entry.
        if (current.SequenceEqual(target)) return;
        // Sorting both sides compares members regardless of order and catches missing, extra or
        // repeated ids: owned a,b,c accepts c,a,b but not a,a,b. The lookup below therefore finds
        // each id.
        if (!current.Order(StringComparer.Ordinal).SequenceEqual(target.Order(StringComparer.Ordinal)))
            throw new EngineError("the owned zibbets differ");
        d.ZibbetsOwned = [.. target.Select(id => d.ZibbetsOwned.First(z => z.UniqueId == id))];
        log.Add(Item(PlayBlockLogAction.ReorderZibbets, new JsonArray([.. target.Select(id => (JsonNode)id)])));
    }

    private void ReplayDiscards(GameState s, JsonObject message, JsonArray log, string method)
    {
        var d = s.Data;
        var piles = message["discards"]?["cards"] as JsonArray ?? [];
        foreach (var pile in piles)
        {
            var ids = Ids(pile, method, "discards.cards");
            // Taken before the discard, to tell drawn cards from kept ones: hand a,b,c discarding
            // b and drawing d becomes a,c,d, and only d is logged as extended.
            var before = d.Hand.Select(c => c.UniqueId).ToHashSet();
            // Cards are copied before Discard changes the state. An id not in the hand is looked
            // up in the deck.
            var discarded = ids.Select(id => (d.Hand.Find(c => c.UniqueId == id) ?? d.Deck.Find(c => c.UniqueId == id))?.Clone()).ToList();
            var (extra, allowance) = AttackPlayRules.ExtraCards(s);
            AttackPlayRules.RecordExtraCards(s, rules.Discard(s, ids, method, extra, allowance));
            var extended = d.Hand.Where(c => !before.Contains(c.UniqueId)).Select(c => c.Clone()).ToList();
            log.Add(Item(PlayBlockLogAction.DiscardHand, new JsonObject
            {
                ["discarded"] = GameJson.ToNode(discarded),
                ["extended"] = GameJson.ToNode(extended),
            }));
        }
    }

    /// <summary>
    /// Keeps the order and any repeats of the list, which the hand comparison relies on; a missing
    /// list is an error, not an empty one.
    /// </summary>
    private static List<string> Ids(JsonNode? node, string method, string key)
    {
        if (node is not JsonArray array) throw new EngineError($"{method}: the stored message's \"{key}\" is not a list");
        // Hand and layout name cards by id; discard piles carry whole card records.
        return [.. array.Select(n => n switch
        {
            JsonValue v when v.TryGetValue(out string? id) => id,
            JsonObject o when o["unique_id"] is JsonValue u && u.TryGetValue(out string? uid) => uid,
            _ => throw new EngineError($"{method}: the stored message's \"{key}\" names no card"),
        })];
    }

    /// <summary>
    /// A JsonNode can have only one parent, so the value passed must be a newly built node.
    /// </summary>
    private static JsonObject Item(PlayBlockLogAction action, JsonNode value) => new() { ["action"] = (int)action, ["value"] = value };
}
