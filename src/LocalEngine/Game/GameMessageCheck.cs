/*
 * Checks field by field whether a client's game message describes the same state as the open
 * block, stopping at the first difference. Mismatch reads each value from the call and compares it
 * with the block's data, using Playable for a layout not yet played, Ids for record lists and the
 * two Flatten overloads for shop history. An ordinary difference comes back as text, whereas a
 * malformed record or history raises EngineError.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Game;

/// <summary>Compares a game message with the open block; answers the first difference, or null when it matches.</summary>
internal static class GameMessageCheck
{
    public static string? Mismatch(MethodCall call, OpenBlock open, IGameWorldHooks? world)
    {
        var d = open.State.Data;
        string m = call.Method;
        if (GameParams.String(call, "address") != d.Address) return "address differs";
        if (GameParams.Integer(GameParams.Required(call, "height"), m, "height") != (long)d.Height) return $"height differs from the open block's {d.Height}";
        // Order counts here: the same cards in another sequence are a different hand.
        if (!GameParams.Strings(call, "hand").SequenceEqual(d.Hand.Select(c => c.UniqueId))) return "hand differs";
        var layout = GameParams.Strings(call, "layout");
        // Once a layout is pending, the message must repeat its ids in the same order; before
        // that, any layout that can be taken from the hand passes.
        if (open.Pending is { } pending ? !layout.SequenceEqual(pending.LayoutIds) : !Playable(call, open.State, layout, world))
            return "layout differs from the played layout";
        if (GameParams.Integer(GameParams.Required(call, "rerolls"), m, "rerolls") != (long)d.Rerolls) return "rerolls differ";
        var owned = Ids(GameParams.Array(call, "owned_zibbets"), m, "owned_zibbets");
        // Both sides are sorted ordinally, so the order of owned zibbets is ignored but duplicates
        // still count.
        owned.Sort(StringComparer.Ordinal);
        var own = d.ZibbetsOwned.Select(z => z.UniqueId).OrderBy(x => x, StringComparer.Ordinal);
        if (!owned.SequenceEqual(own)) return "owned zibbets differ";
        if (GameParams.Required(call, "discards") is not JsonObject discards) return "discards is not an object";
        if (GameParams.Integer(discards["available"], m, "discards.available") != d.Discards.Available
            || GameParams.Integer(discards["unspent"], m, "discards.unspent") != d.Discards.Unspent) return "discards differ";
        // A missing or non-array "cards" is read as no piles, which matches only a block without
        // discards.
        var piles = discards["cards"] as JsonArray ?? [];
        if (piles.Count != d.Discards.Cards.Count) return "discard piles differ";
        // Piles are compared by position, and so are the cards within each.
        for (int i = 0; i < piles.Count; i++)
            if (piles[i] is not JsonArray pile || !Ids(pile, m, "discards.cards").SequenceEqual(d.Discards.Cards[i].Select(c => c.UniqueId)))
                return "discard piles differ";
        if (GameParams.Required(call, "shop_history") is not JsonObject history) return "shop_history is not an object";
        if (!Flatten(history, m).SequenceEqual(Flatten(d.ShopHistory))) return "shop history differs";
        return null;
    }

    /// <summary>Whether the cards can be played on the block: hand cards and the extra cards an attack allows.</summary>
    private static bool Playable(MethodCall call, GameState state, IReadOnlyList<string> layout, IGameWorldHooks? world)
    {
        // Without a world there are no extra cards and the allowance is 0.
        var (extra, allowance) = world?.ExtraCards(state) ?? ([], 0);
        try
        {
            // Used only as a test: an EngineError means the layout can't be played, while other
            // exceptions pass through to the caller.
            GameRules.TakeFromHand(state.Data, layout, call.Method, extra, allowance);
            return true;
        }
        catch (EngineError)
        {
            return false;
        }
    }

    private static List<string> Ids(JsonArray records, string method, string key)
    {
        var ids = new List<string>(records.Count);
        foreach (var r in records)
            ids.Add(r is JsonObject o && o["unique_id"] is { } id ? GameParams.AsString(id, method, key + ".unique_id") : throw new EngineError($"{method}: \"{key}\" holds a record without unique_id"));
        return ids;
    }

    /// <summary>
    /// Turns the message's history into lines of height/reroll/action/zibbet id, for example
    /// "12/0/1/z7", to be matched against the block's own lines. An empty reroll list yields no
    /// line, so it equals an absent one.
    /// </summary>
    private static IEnumerable<string> Flatten(JsonObject history, string method)
    {
        var list = new List<(ulong H, ulong R, int I, string Entry)>();
        foreach (var (hKey, byReroll) in history)
        {
            if (!ulong.TryParse(hKey, out var h) || byReroll is not JsonObject rerolls) throw new EngineError($"{method}: \"shop_history\" is malformed");
            foreach (var (rKey, items) in rerolls)
            {
                if (!ulong.TryParse(rKey, out var r) || items is not JsonArray array) throw new EngineError($"{method}: \"shop_history\" is malformed");
                for (int i = 0; i < array.Count; i++)
                {
                    var item = array[i] as JsonObject;
                    long action = GameParams.Integer(item?["action"], method, "shop_history.action");
                    // An item without a zibbet id gets an empty id here instead of an error.
                    string uid = item?["zibbet"]?["unique_id"] is { } u ? GameParams.AsString(u, method, "shop_history.zibbet.unique_id") : "";
                    list.Add((h, r, i, $"{h}/{r}/{action}/{uid}"));
                }
            }
        }
        // Sorting uses the parsed numbers, since JSON keys keep the sender's order and as text
        // "10" would precede "9". The index keeps items of one reroll in sequence.
        return list.OrderBy(e => e.H).ThenBy(e => e.R).ThenBy(e => e.I).Select(e => e.Entry);
    }

    /// <summary>
    /// Needs no sort because the dictionaries already enumerate by ascending key; the line format
    /// must stay identical to the other overload's.
    /// </summary>
    private static IEnumerable<string> Flatten(SortedDictionary<ulong, SortedDictionary<ulong, List<ShopHistoryItem>>> history) =>
        from h in history
        from r in h.Value
        from item in r.Value
        select $"{h.Key}/{r.Key}/{(int)item.Action}/{item.Zibbet.UniqueId}";
}
