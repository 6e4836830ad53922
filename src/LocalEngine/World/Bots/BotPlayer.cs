using System.Text.Json.Nodes;
using LocalEngine.Game;
using LocalEngine.World.Attacks;

namespace LocalEngine.World.Bots;

/// <summary>
/// How a bot plays one block, through the same rules as the player: buy one helpful zibbet it can
/// afford, discard the cards outside its best layout while the layout falls short, play the best
/// five-card combination, and build the game message a client would send. Works on a copy of the
/// bot's state and touches nothing shared, so it runs outside the state lock.
/// </summary>
internal sealed class BotPlayer(GameRules rules, BlockCalculator calculator)
{
    private static readonly HashSet<string> UselessEffects = ["none", "attack"];

    public BotPlay Play(Bot bot, int version, GameState committed, string worldSeed)
    {
        var start = committed.Clone();
        var s = start.Clone();
        var d = s.Data;
        var rng = new GameRng(worldSeed, "bot", d.Address, d.Height, s.Attempt, s.BlocksPlayed);

        // A hand chained by a lockdown is freed by a sale, as a player would do it.
        if (AttackPlayRules.HandLocked(s) && d.ZibbetsOwned.Count > 0)
            rules.Sell(s, [d.ZibbetsOwned[^1].ProtoId], "bot.sell_zibbet");
        Shop(s, rng);
        for (int round = 0; round < 2 && d.Discards.Unspent > 0 && d.Deck.Count > 0 && !AttackPlayRules.HandLocked(s); round++)
        {
            var (layout, _) = BestLayout(Playable(s));
            if (calculator.Play(s, layout).Block.Finalized) break;
            var keep = layout.Select(c => c.UniqueId).ToHashSet();
            var toss = Playable(s).Where(c => !keep.Contains(c.UniqueId)).OrderBy(c => c.Value)
                .Take(rules.Tuning.MaxLayoutCards).Select(c => c.UniqueId).ToList();
            if (toss.Count == 0) break;
            rules.Discard(s, toss, "bot.discard_hand");
        }

        var (cards, _) = BestLayout(Playable(s));
        var message = new JsonObject
        {
            ["address"] = d.Address,
            ["height"] = d.Height,
            ["hand"] = new JsonArray([.. d.Hand.Select(c => (JsonNode)c.UniqueId)]),
            ["layout"] = new JsonArray([.. cards.Select(c => (JsonNode)c.UniqueId)]),
            ["owned_zibbets"] = GameJson.ToNode(d.ZibbetsOwned),
            ["shop_history"] = GameJson.ToNode(d.ShopHistory),
            ["discards"] = GameJson.ToNode(d.Discards),
            ["rerolls"] = d.Rerolls,
        };
        var outcome = AttackPlayRules.Play(calculator, rules.Tuning, s, cards);
        var next = outcome.After.Clone();
        next.BlocksPlayed++;
        if (outcome.Block.Finalized)
        {
            next.Data.Height++;
            next.Attempt = 0;
        }
        else next.Attempt++;
        rules.StartBlock(next);
        return new BotPlay(bot, version, start, message, outcome, next);
    }

    /// <summary>The hand's cards an attack leaves free to play or discard.</summary>
    private static List<Card> Playable(GameState s) =>
        AttackPlayRules.HandLocked(s) ? [] : [.. s.Data.Hand.Where(c => !c.Disabled)];

    private void Shop(GameState s, GameRng rng)
    {
        var d = s.Data;
        if (AttackPlayRules.BuyingLocked(s)) return;
        foreach (var offer in d.Shop.ToList())
        {
            if (!rules.Catalogue.TryGet(offer.ProtoId, out var proto) || UselessEffects.Contains(proto.Effect)) continue;
            if (offer.Price > d.Balance || d.ZibbetsOwned.Count >= rules.Tuning.OwnedLimit) continue;
            // Not every bot buys every time: some stay poorer and slower.
            if (rng.Next(3) == 0) continue;
            rules.Buy(s, [offer.ProtoId], "bot.buy_zibbet");
            return;
        }
    }

    /// <summary>The strongest combination among the hand's five-card (or smaller) subsets, then the highest card value.</summary>
    public static (List<Card> Cards, Combination Combo) BestLayout(IReadOnlyList<Card> hand)
    {
        int size = Math.Min(5, hand.Count);
        if (size == 0) return ([], Combination.None);
        var best = new List<Card>();
        var bestCombo = Combination.None;
        float bestValue = -1;
        var pick = new int[size];
        for (int i = 0; i < size; i++) pick[i] = i;
        while (true)
        {
            var layout = pick.Select(i => hand[i]).ToList();
            var combo = CombinationDetector.Detect(layout);
            float value = layout.Sum(c => c.Value);
            if (bestCombo == Combination.None || (combo != Combination.None && combo > bestCombo) || (combo == bestCombo && value > bestValue))
            {
                best = layout;
                bestCombo = combo;
                bestValue = value;
            }
            int k = size - 1;
            while (k >= 0 && pick[k] == hand.Count - size + k) k--;
            if (k < 0) break;
            pick[k]++;
            for (int j = k + 1; j < size; j++) pick[j] = pick[j - 1] + 1;
        }
        return (best, bestCombo);
    }
}
