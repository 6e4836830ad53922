using System.Text.Json.Nodes;
using LocalEngine.Game;

namespace LocalEngine.World.Attacks;

/// <summary>
/// Applies an attack to the recipient's freshly dealt block: first the recipient's defences, then the
/// effect of every attack zibbet that got through, each keyed by the zibbet's prototype id with the
/// prototype's value as its number. Draws are seeded by the recipient's seed and the attack's id, so a
/// block replays from its stored start state.
/// </summary>
public sealed class AttackEffects(WorldRules rules, ZibbetCatalogue catalogue)
{
    public AppliedAttack Apply(GameState s, AttackRecord attack)
    {
        var d = s.Data;
        var incoming = attack.Zibbets.Select(z => z.Clone()).ToList();
        var items = new JsonArray();
        var burned = new List<string>();

        var defender = d.ZibbetsOwned.FirstOrDefault(z => !z.Disabled && (rules.BreakFree.Contains(z.ProtoId) || rules.BurnBack.Contains(z.ProtoId)));
        if (defender is not null)
        {
            items.Add(Item(defender, incoming, d.Balance));
            if (rules.BurnBack.Contains(defender.ProtoId)) burned.AddRange(incoming.Select(z => z.UniqueId));
            Consume(d, defender);
            incoming.Clear();
        }
        else if (incoming.Any(z => rules.FirewallDestroys.Contains(z.ProtoId))
                 && d.ZibbetsOwned.FirstOrDefault(z => !z.Disabled && rules.Firewall.Contains(z.ProtoId)) is { } firewall)
        {
            var destroyed = incoming.Where(z => rules.FirewallDestroys.Contains(z.ProtoId)).ToList();
            items.Add(Item(firewall, destroyed, d.Balance));
            Consume(d, firewall);
            incoming.RemoveAll(destroyed.Contains);
        }

        var defence = items.Count == 0 ? null : new JsonObject { ["attack_sender"] = attack.Sender, ["items"] = items };
        if (incoming.Count == 0)
            return new AppliedAttack(null, defence, 0, 0, burned);

        var rng = new GameRng(d.RngSeed, "attack", attack.Id);
        long before = d.Balance;
        var affected = new JsonObject();
        foreach (var z in incoming)
        {
            var hit = Effect(s, z, attack, rng);
            if (hit.Count > 0) affected[z.ProtoId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonArray([.. hit.Select(id => (JsonNode)id)]);
        }
        long taken = before - d.Balance;
        long reward = taken + rules.AttackRewardPerZibbet * incoming.Count;
        var message = attack.ToMessage(d.Height, applied: true, incoming, affected);
        return new AppliedAttack(message, defence, -taken, reward, burned);
    }

    /// <summary>
    /// One defence log item: the defending zibbet, the attack zibbets it answered and one "SubBalance"
    /// event (the only event the client knows, name 0) whose value is the balance those zibbets would
    /// have taken from the defender, 0 when they take none.
    /// </summary>
    private JsonObject Item(Zibbet defender, List<Zibbet> answered, long balance)
    {
        long spared = 0;
        foreach (var z in answered)
        {
            long left = balance - spared;
            spared += z.ProtoId switch
            {
                134 or 144 => Math.Min(left, Count(ValueOf(z))),
                136 or 200 => left,
                _ => 0,
            };
        }
        return new JsonObject
        {
            ["zibbet"] = GameJson.ToNode(defender.Clone()),
            ["attack_zibbets"] = GameJson.ToNode(answered.Select(a => a.Clone()).ToList()),
            ["events"] = new JsonArray(new JsonObject { ["name"] = SubBalanceEvent, ["value"] = (float)Math.Max(0, spared) }),
        };
    }

    /// <summary>The defence log event "SubBalance" as the client's enumeration numbers it.</summary>
    public const int SubBalanceEvent = 0;

    private float ValueOf(Zibbet z) => catalogue.TryGet(z.ProtoId, out var proto) && z.Value == 0 ? proto.Value : z.Value;

    /// <summary>
    /// A used-up defender stays in the row for the block it defended, disabled, so the client can dissolve
    /// it out of the row while the defence is shown; the next block start removes it (<see cref="RemoveUsedUp"/>).
    /// A defender that is not consumable keeps working.
    /// </summary>
    private static void Consume(GameData d, Zibbet defender)
    {
        if (defender.Consumable != 0) defender.Disabled = true;
    }

    /// <summary>Removes the consumable defenders named by the block's defence log: they were used up in it.</summary>
    public static void RemoveUsedUp(GameData d)
    {
        if (d.AttackDefence?["items"] is not JsonArray items) return;
        var used = items.Select(i => i?["zibbet"])
            .Where(z => z?["consumable"] is JsonValue c && c.TryGetValue(out int n) && n != 0)
            .Select(z => z?["unique_id"]?.GetValue<string>())
            .ToHashSet(StringComparer.Ordinal);
        d.ZibbetsOwned.RemoveAll(z => used.Contains(z.UniqueId));
    }

    /// <summary>A count from a zibbet value: truncated; not-a-number, infinity and negatives count as none.</summary>
    public static int Count(float value) => float.IsNaN(value) || float.IsInfinity(value) || value <= 0 ? 0 : value >= int.MaxValue ? int.MaxValue : (int)value;

    /// <summary>Applies one attack zibbet; answers the unique ids it hit (cards or zibbets).</summary>
    private List<string> Effect(GameState s, Zibbet z, AttackRecord attack, GameRng rng)
    {
        var d = s.Data;
        float v = ValueOf(z);
        int n = Count(v);
        switch (z.ProtoId)
        {
            case 123:
            case 143:
                // Burned or glowing red: the cards stay in the hand but score nothing.
                return Pick(d.Hand, n, rng, c => !c.Disabled, c => { c.Disabled = true; c.Value = 0; });
            case 127:
            case 135:
                return Pick(d.Hand, n, rng, c => !c.Disabled, c => c.Disabled = true);
            case 128:
                // Dealt face down: only the client's look changes; the ids travel in the message.
                return Pick(d.Hand, n, rng, _ => true, _ => { });
            case 140:
                // The hand stays as dealt: the lock is a rule of the block (no play, discard or purchase
                // until a sale), because the client frees the cards itself when the player sells.
                return [.. d.Hand.Select(c => c.UniqueId)];
            case 139:
                rng.Shuffle(d.Hand);
                return [.. d.Hand.Select(c => c.UniqueId)];
            case 130:
            {
                // Dealt and burned: the client deals the extra cards itself and throws them away, so the
                // hand stays as it is and the burned cards leave this block's deck.
                int take = Math.Min(n, d.Deck.Count);
                var burned = d.Deck.GetRange(d.Deck.Count - take, take);
                d.Deck.RemoveRange(d.Deck.Count - take, take);
                return [.. burned.Select(c => c.UniqueId)];
            }
            case 124:
            case 129:
            {
                ushort left = (ushort)Math.Max(0, d.Discards.Available - n);
                d.Discards.Available = left;
                d.Discards.Unspent = Math.Min(d.Discards.Unspent, left);
                return [];
            }
            case 125:
            case 141:
                d.Limit += (ulong)n;
                return [];
            case 134:
            case 144:
                d.Balance -= Math.Min(d.Balance, n);
                return [];
            case 136:
            case 200:
                d.Balance = 0;
                return [];
            case 137:
                d.RerollsCost = AttackPlayRules.Taxed(d.RerollsCost, v);
                return [];
            case 138:
            {
                int take = Math.Min(n, d.Shop.Count);
                var gone = d.Shop.GetRange(d.Shop.Count - take, take);
                d.Shop.RemoveRange(d.Shop.Count - take, take);
                return [.. gone.Select(g => g.UniqueId)];
            }
            case 142:
            {
                var targets = attack.Instant.TryGetValue(z.ProtoId, out var t) ? t : [];
                var hit = d.ZibbetsOwned.Where(o => targets.Contains(o.ProtoId)).ToList();
                foreach (var o in hit) o.Disabled = true;
                return [.. hit.Select(o => o.UniqueId)];
            }
            case 203:
                return Pick(d.ZibbetsOwned, 1, rng, o => !o.Disabled, o => o.Disabled = true);
            case AttackPlayRules.Restrictor:
                // Scored by the play rules; the combinations that keep their multiplier travel in the message.
                return [.. AttackPlayRules.Allowed(s, n).Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture))];
            default:
                // 126 and 133 act when the block is scored (the play rules); 131 only changes the client's panel.
                return [];
        }
    }

    private static List<string> Pick<T>(List<T> items, int n, GameRng rng, Func<T, bool> eligible, Action<T> hit) where T : class
    {
        var pool = items.Where(eligible).ToList();
        rng.Shuffle(pool);
        var chosen = pool.Take(n).ToList();
        foreach (var item in chosen) hit(item);
        return [.. chosen.Select(i => i switch { Card c => c.UniqueId, Zibbet z => z.UniqueId, _ => "" })];
    }
}
