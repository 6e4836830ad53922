/*
 * Checks what an attack does to a dealt block, with no world, bots or message traffic around it.
 * Victim deals a repeatable block, Attack builds the record of what was sent, and
 * AttackEffects.Apply changes the victim's state and returns the message, the defence, the balance
 * change and the attacker's reward. Tests compare the changed state with a clone taken before
 * Apply, or with the known starting values of height 6 and balance 20.
 */
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World;
using LocalEngine.World.Attacks;

namespace LocalEngine.Tests.World;

public sealed class AttackEffectTests
{
    /// <summary>
    /// Shared by the tests of this class; what a test changes is the GameState it gets from Victim.
    /// </summary>
    private static readonly GameRules Rules = new(ZibbetCatalogue.Default, new GameTuning(), new EngineSettings());
    private static readonly AttackEffects Effects = new(WorldRules.Default, ZibbetCatalogue.Default);

    /// <summary>A dealt block at height 6 with balance 20 and the given zibbets owned.</summary>
    private static GameState Victim(params uint[] owned)
    {
        // The fixed seed and address make the deal repeat from run to run, which the comparisons
        // of cards and their order rely on.
        var s = Rules.NewGame("victim-seed", "0:victim", null);
        s.Data.Height = 6;
        s.Data.Balance = 20;
        // Ids follow the position in the argument list: Victim(1, 8, 10) owns own-0, own-1 and
        // own-2. Tests name these ids in their expectations.
        s.Data.ZibbetsOwned = [.. owned.Select((p, i) => GameRules.Instantiate(ZibbetCatalogue.Default.Get(p), $"own-{i}", null))];
        // Comes last, so the block is started from the height, balance and zibbets set above.
        Rules.StartBlock(s);
        return s;
    }

    private static AttackRecord Attack(params uint[] protos) => Attack(new Dictionary<uint, List<uint>>(), protos);

    /// <summary>
    /// The instant dictionary maps an attacking zibbet's proto id to the proto ids it targets. The
    /// attacking zibbets are numbered atk-0, atk-1 and so on in argument order.
    /// </summary>
    private static AttackRecord Attack(Dictionary<uint, List<uint>> instant, params uint[] protos) =>
        new(7, "0:attacker", "0:victim", 6, [.. protos.Select((p, i) => GameRules.Instantiate(ZibbetCatalogue.Default.Get(p), $"atk-{i}", null))],
            instant, AttackState.Pending, DateTimeOffset.UnixEpoch);

    /// <summary>
    /// The text beside each proto id is not checked; it is shown when the attack was not applied.
    /// </summary>
    public static TheoryData<uint, string> Cases => new()
    {
        { 123, "two hand cards disabled, worth 0" },
        { 124, "one discard fewer" },
        { 125, "limit +50" },
        { 127, "two hand cards chained" },
        { 129, "four discards dissolved" },
        { 130, "two extra cards dealt and burned" },
        { 134, "three coins taken" },
        { 135, "two hand cards chained" },
        { 136, "balance taken" },
        { 137, "reroll price doubled" },
        { 138, "one offer taken from the shop" },
        { 139, "hand shuffled" },
        { 140, "whole hand locked" },
        { 141, "limit +100" },
        { 143, "two hand cards disabled, worth 0" },
        { 144, "three coins taken" },
        { 200, "balance taken" },
        { 203, "one zibbet chained" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Attack_zibbet_changes_the_dealt_block(uint proto, string effect)
    {
        var before = Victim(1, 8, 10);
        // Apply changes the state it is given, so it works on a clone and the first state stays as
        // the measure for the comparisons.
        var s = before.Clone();
        var result = Effects.Apply(s, Attack(proto));
        var (b, a) = (before.Data, s.Data);
        Assert.NotNull(result.Message);
        Assert.True(result.Message!["applied"]!.GetValue<bool>(), effect);
        Assert.Null(result.Defence);
        switch (proto)
        {
            case 123 or 143:
                // Here the cards must lose their value too; for 127 and 135 below only the
                // disabling is checked.
                Assert.Equal(2, a.Hand.Count(c => c.Disabled && c.Value == 0));
                break;
            case 124:
                Assert.Equal(b.Discards.Available - 1, a.Discards.Available);
                // No discard has been spent in this block yet, so the unspent count has to fall
                // together with the available one.
                Assert.Equal(a.Discards.Available, a.Discards.Unspent);
                break;
            case 125 or 141:
                Assert.Equal(b.Limit + (proto == 125 ? 50ul : 100ul), a.Limit);
                break;
            case 127 or 135:
                Assert.Equal(2, a.Hand.Count(c => c.Disabled));
                break;
            case 129:
                Assert.Equal(b.Discards.Available - 4, a.Discards.Available);
                Assert.Equal(a.Discards.Available, a.Discards.Unspent);
                break;
            case 130:
                // The client deals and throws away the extra cards itself: the hand is not grown here,
                // the burned cards leave the block's deck.
                Assert.Equal(b.Hand.Select(c => c.UniqueId), a.Hand.Select(c => c.UniqueId));
                Assert.Equal(b.HandSize, a.HandSize);
                Assert.Equal(b.Deck.Count - 2, a.Deck.Count);
                var burned = result.Message!["affected"]!["130"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
                Assert.Equal(2, burned.Count);
                Assert.All(burned, id => Assert.Contains(b.Deck, c => c.UniqueId == id));
                Assert.All(burned, id => Assert.DoesNotContain(a.Deck, c => c.UniqueId == id));
                break;
            case 134 or 144:
                // From a balance of 20 this leaves 17. The attacker's reward is the three coins
                // taken plus a fixed amount for its one zibbet.
                Assert.Equal(b.Balance - 3, a.Balance);
                Assert.Equal(-3, result.BalanceDelta);
                Assert.Equal(3 + WorldRules.Default.AttackRewardPerZibbet, result.Reward);
                break;
            case 136 or 200:
                Assert.Equal(0, a.Balance);
                // The whole balance of 20 goes, so the change is reported as -20.
                Assert.Equal(-b.Balance, result.BalanceDelta);
                break;
            case 137:
                Assert.Equal(b.RerollsCost * 2, a.RerollsCost);
                break;
            case 138:
                Assert.Equal(b.Shop.Count - 1, a.Shop.Count);
                break;
            case 139:
                // Sorted ids must agree, so no card is lost or added, while the unsorted ones must
                // differ. The second check depends on the fixed seed, as a shuffle may also return
                // the old order.
                Assert.Equal(b.Hand.Select(c => c.UniqueId).Order(), a.Hand.Select(c => c.UniqueId).Order());
                Assert.NotEqual(b.Hand.Select(c => c.UniqueId), a.Hand.Select(c => c.UniqueId));
                break;
            case 140:
                // The lock is a rule of the block; the cards stay free so the client's unlock after a sale holds.
                Assert.All(a.Hand, c => Assert.False(c.Disabled));
                // The message names the locked cards in hand order, since that list is the only
                // place where this effect shows.
                Assert.Equal(a.Hand.Select(c => c.UniqueId), result.Message!["affected"]!["140"]!.AsArray().Select(n => n!.GetValue<string>()));
                break;
            case 203:
                Assert.Single(a.ZibbetsOwned, z => z.Disabled);
                break;
        }
    }

    [Fact]
    public void Instant_attack_chains_every_owned_zibbet_with_a_target_id()
    {
        // Zibbet 1 is owned twice, at positions 0 and 2. The target is a proto id rather than one
        // zibbet's unique id, so both copies are chained while 8 and 10 stay free.
        var s = Victim(1, 8, 1, 10);
        var result = Effects.Apply(s, Attack(new Dictionary<uint, List<uint>> { [142] = [1] }, 142));
        Assert.Equal([true, false, true, false], s.Data.ZibbetsOwned.Select(z => z.Disabled));
        Assert.Equal(["own-0", "own-2"], result.Message!["affected"]!["142"]!.AsArray().Select(n => n!.GetValue<string>()));
    }

    [Theory]
    [InlineData(146u)]
    [InlineData(148u)]
    [InlineData(147u)]
    public void Break_free_and_burn_back_answer_the_whole_attack_and_are_used_up(uint defence)
    {
        // The attack pairs a limit raise (125) with a balance drain (136), so an untouched limit
        // and balance show that both were stopped. With nothing let through, the result has no
        // message.
        var before = Victim(1, defence);
        var s = before.Clone();
        var result = Effects.Apply(s, Attack(125, 136));
        Assert.Null(result.Message);
        Assert.Equal(before.Data.Limit, s.Data.Limit);
        Assert.Equal(before.Data.Balance, s.Data.Balance);
        // Used up: disabled for the block it defended (the client dissolves it from the row), removed at the next block start.
        Assert.True(Assert.Single(s.Data.ZibbetsOwned, z => z.ProtoId == defence).Disabled);
        // The defence record has to be on the data before the clean-up runs, because RemoveUsedUp
        // is given nothing but that data.
        s.Data.AttackDefence = result.Defence;
        AttackEffects.RemoveUsedUp(s.Data);
        Assert.DoesNotContain(s.Data.ZibbetsOwned, z => z.ProtoId == defence);
        var item = Assert.Single(result.Defence!["items"]!.AsArray())!;
        Assert.Equal(defence, item["zibbet"]!["proto_id"]!.GetValue<uint>());
        Assert.Equal([125u, 136u], item["attack_zibbets"]!.AsArray().Select(z => z!["proto_id"]!.GetValue<uint>()));
        // The client's event record: "name" 0 (SubBalance) and the balance the blocked zibbets would have taken.
        var e = Assert.Single(item["events"]!.AsArray())!;
        Assert.Equal(AttackEffects.SubBalanceEvent, e["name"]!.GetValue<int>());
        // 136 would have taken the full balance of 20; 125 takes no coins and adds nothing to the
        // sum.
        Assert.Equal(20f, e["value"]!.GetValue<float>());
        // Only 147 also burns the attacker's zibbets, and it burns both of them; 146 and 148 just
        // block.
        Assert.Equal(defence == 147 ? ["atk-0", "atk-1"] : [], result.BurnedAttackerZibbets);
        Assert.Equal(0, result.Reward);
    }

    [Fact]
    public void Firewall_destroys_only_raiders_and_lets_the_rest_through()
    {
        // 144 would take three coins and 125 raises the limit by 50. The balance stays at 20 but
        // the limit still rises, so the result carries both a message, naming 125, and a defence,
        // naming 144 with the value 3.
        var s = Victim(201);
        var limit = s.Data.Limit;
        var result = Effects.Apply(s, Attack(144, 125));
        Assert.Equal(20, s.Data.Balance);
        Assert.Equal(limit + 50, s.Data.Limit);
        Assert.Equal([125u], result.Message!["zibbets"]!.AsArray().Select(z => z!["proto_id"]!.GetValue<uint>()));
        var item = Assert.Single(result.Defence!["items"]!.AsArray())!;
        Assert.Equal([144u], item["attack_zibbets"]!.AsArray().Select(z => z!["proto_id"]!.GetValue<uint>()));
        Assert.Equal(3f, Assert.Single(item["events"]!.AsArray())!["value"]!.GetValue<float>());
    }

    [Fact]
    public void Firewall_stays_unused_against_an_attack_without_raiders()
    {
        // 125 is not a raider, so the firewall has nothing to answer and stays owned.
        var s = Victim(201);
        var result = Effects.Apply(s, Attack(125));
        Assert.Null(result.Defence);
        Assert.Contains(s.Data.ZibbetsOwned, z => z.ProtoId == 201);
    }

    /// <summary>
    /// Positive infinity counts as none, but a finite value too large for an int is capped: 1e20
    /// becomes int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e20f, int.MaxValue)]
    public void Counts_from_zibbet_values_truncate_and_treat_odd_values_as_none(float value, int count) =>
        Assert.Equal(count, AttackEffects.Count(value));

    [Fact]
    public void The_same_attack_on_the_same_block_has_the_same_effect()
    {
        var a = Victim(1, 8);
        var b = a.Clone();
        // These three zibbets disable cards, shuffle the hand and chain one owned zibbet. Equal
        // text for the whole state means their choices come from the state and the attack, not
        // from fresh randomness.
        Effects.Apply(a, Attack(123, 139, 203));
        Effects.Apply(b, Attack(123, 139, 203));
        Assert.Equal(GameJson.ToText(a), GameJson.ToText(b));
    }
}
