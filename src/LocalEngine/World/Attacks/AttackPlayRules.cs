using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;

namespace LocalEngine.World.Attacks;

/// <summary>
/// The attacks that act while the victim plays, read from the block's applied attack message so a
/// replay from the stored start state scores alike: 126 takes the multiplier of the played cards'
/// combination, 132 leaves only a few combinations their multiplier, 133 halves a won block's reward,
/// 140 locks buying and the hand until a zibbet is sold; cards an attack chained or burned are not played.
/// </summary>
public static class AttackPlayRules
{
    public const uint ComboBan = 126;
    public const uint Restrictor = 132;
    public const uint Halver = 133;
    public const uint Lockdown = 140;
    public const uint Overloader = 130;

    public const uint RerollTax = 137;

    /// <summary>The reroll tax multiplies the price of every reroll of the block, not only the first.</summary>
    public static void TaxReroll(GameState s)
    {
        if (Applied(s).FirstOrDefault(z => z.ProtoId == RerollTax) is not { } tax) return;
        float value = tax.Value == 0 && ZibbetCatalogue.Default.TryGet(RerollTax, out var proto) ? proto.Value : tax.Value;
        s.Data.RerollsCost = Taxed(s.Data.RerollsCost, value);
    }

    public static ulong Taxed(ulong cost, float factor) =>
        float.IsFinite(factor) && factor > 1 ? (ulong)Math.Min(ulong.MaxValue / 2.0, Math.Ceiling(cost * (double)factor)) : cost;

    /// <summary>Key of the attack message that lists the extra cards the block has discarded.</summary>
    public const string ExtraCardsKey = "extra_cards";

    /// <summary>
    /// Under the overloader the client deals itself extra cards from the block's deck (and burns them on
    /// screen); a play or a discard may name up to the zibbet's value of them, counted over the block.
    /// </summary>
    public static (IReadOnlyList<Card> Cards, int Allowance) ExtraCards(GameState s)
    {
        if (Applied(s).FirstOrDefault(z => z.ProtoId == Overloader) is not { } overloader) return ([], 0);
        float value = overloader.Value == 0 && ZibbetCatalogue.Default.TryGet(Overloader, out var proto) ? proto.Value : overloader.Value;
        int left = AttackEffects.Count(value) - UsedExtraCards(s).Count;
        return left > 0 ? (s.Data.Deck, left) : ([], 0);
    }

    public static List<string> UsedExtraCards(GameState s) =>
        s.Data.AttackMessage is JsonObject m && m[ExtraCardsKey] is JsonArray used
            ? [.. used.Select(n => n?.GetValue<string>() ?? "")]
            : [];

    /// <summary>Counts the discarded extra cards against the block's allowance, in the block's own attack message.</summary>
    public static void RecordExtraCards(GameState s, IReadOnlyList<Card> used)
    {
        if (used.Count == 0 || s.Data.AttackMessage is not JsonObject m) return;
        var list = m[ExtraCardsKey] as JsonArray ?? [];
        foreach (var c in used) list.Add(c.UniqueId);
        m[ExtraCardsKey] = list;
    }

    /// <summary>The multiplier a banned or restricted combination keeps for the block (catalogue data).</summary>
    public static float RestrictedMultiplier => WorldRules.Default.RestrictedMultiplier;

    /// <summary>The attack zibbets applied to the block the state is dealt for.</summary>
    public static List<Zibbet> Applied(GameState s) =>
        s.Data.AttackMessage is JsonObject m && m["applied"] is JsonValue a && a.TryGetValue(out bool applied) && applied && m["zibbets"] is JsonArray z
            ? GameJson.FromText<List<Zibbet>>(z.ToJsonString())
            : [];

    /// <summary>The combinations that keep their multiplier under the restrictor: <paramref name="count"/> drawn for this block.</summary>
    public static List<int> Allowed(GameState s, int count)
    {
        var all = Enumerable.Range(0, (int)Combination.None).ToList();
        new GameRng(s.Data.RngSeed, "restrict", s.Data.Height, s.Attempt).Shuffle(all);
        return [.. all.Take(Math.Min(count, all.Count)).Order()];
    }

    /// <summary>The combinations that lose their multiplier when <paramref name="layout"/> is played on this block.</summary>
    public static HashSet<int> Restricted(GameState open, IReadOnlyList<Card> layout) => Restricted(Applied(open), open, layout);

    /// <summary>The permanent multipliers the layout is scored with: the block's, less the restricted ones.</summary>
    public static SortedDictionary<int, float> EffectiveMults(GameState open, IReadOnlyList<Card> layout, GameTuning tuning)
    {
        var map = open.PermMultMap(tuning);
        foreach (var c in Restricted(open, layout)) map[c] = RestrictedMultiplier;
        return map;
    }

    private static HashSet<int> Restricted(List<Zibbet> attack, GameState open, IReadOnlyList<Card> layout)
    {
        var restricted = new HashSet<int>();
        if (attack.Any(z => z.ProtoId == ComboBan) && CombinationDetector.Detect(layout) is var combo && combo != Combination.None)
            restricted.Add((int)combo);
        if (attack.FirstOrDefault(z => z.ProtoId == Restrictor) is { } restrictor)
        {
            var allowed = Allowed(open, AttackEffects.Count(restrictor.Value));
            for (int c = 0; c < (int)Combination.None; c++)
                if (!allowed.Contains(c)) restricted.Add(c);
        }
        return restricted;
    }

    public static PlayOutcome Play(BlockCalculator calculator, GameTuning tuning, GameState open, IReadOnlyList<Card> layout)
    {
        var attack = Applied(open);
        if (attack.Count == 0) return calculator.Play(open, layout);
        CheckLayout(open, layout);
        var restricted = Restricted(attack, open, layout);

        PlayOutcome outcome;
        if (restricted.Count == 0) outcome = calculator.Play(open, layout);
        else
        {
            var original = open.PermMultMap(tuning);
            var adjusted = open.Clone();
            foreach (var c in restricted) adjusted.PermMults[c] = RestrictedMultiplier;
            outcome = calculator.Play(adjusted, layout);
            // The restriction lasts this block only; a raise the block made is kept on the real value.
            foreach (var c in restricted)
                outcome.After.PermMults[c] = original[c] + (outcome.After.MultOf(c, tuning) - RestrictedMultiplier);
        }

        var block = outcome.Block;
        if (attack.Any(z => z.ProtoId == Halver) && block.Finalized && block.Reward.Total > 0)
        {
            long cut = block.Reward.Total - block.Reward.Total / 2;
            block.Reward.Total -= cut;
            outcome.After.Data.Balance = Math.Max(0, outcome.After.Data.Balance - cut);
            block.ModifiedBalance = outcome.After.Data.Balance;
        }
        return outcome;
    }

    /// <summary>Buying under the lockdown is refused until the block has sold a zibbet.</summary>
    public static bool BuyingLocked(GameState s) =>
        Applied(s).Any(z => z.ProtoId == Lockdown)
        && !s.Data.ShopHistory.Values.SelectMany(r => r.Values).SelectMany(i => i).Any(i => i.Action == ShopHistoryAction.Sell);

    /// <summary>The lockdown chains the whole hand until the same sale that frees buying.</summary>
    public static bool HandLocked(GameState s) => BuyingLocked(s);

    /// <summary>
    /// A layout the attack forbids: a chained or burned card (disabled by the attack), or any card while
    /// the lockdown holds the hand. The empty layout stays allowed: it is the forced play of a player
    /// who has nothing to sell.
    /// </summary>
    public static void CheckLayout(GameState open, IReadOnlyList<Card> layout)
    {
        if (layout.Count > 0 && HandLocked(open))
            throw new EngineError("the hand is chained by an attack until a zibbet is sold");
        if (layout.FirstOrDefault(c => c.Disabled) is { } chained)
            throw new EngineError($"card {chained.UniqueId} is chained by an attack");
    }

    public static void CheckAction(string method, GameState s)
    {
        if (method.EndsWith(".buy_zibbet", StringComparison.Ordinal) && BuyingLocked(s))
            throw new EngineError($"{method}: buying is locked by an attack until a zibbet is sold");
        if (method.EndsWith(".discard_hand", StringComparison.Ordinal) && HandLocked(s))
            throw new EngineError($"{method}: the hand is chained by an attack until a zibbet is sold");
    }
}
