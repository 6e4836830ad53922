/*
 * Checks what an attack does to its victim's scores, rewards and permitted actions. The first four
 * tests work on the rules directly: `Hit` builds an attacked state, which goes to
 * `AttackPlayRules`, and where a normal result is needed a clone with its `AttackMessage` cleared
 * is played beside it. The last two go through a `WorldFixture`, where a bot's attack has to be
 * arranged and ticked before the player's next block shows it. The static rule objects are shared,
 * while each test builds its own state or world.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World;
using LocalEngine.World.Attacks;

namespace LocalEngine.Tests.World;

public sealed class AttackPlayRuleTests
{
    private static readonly GameTuning Tuning = new();
    private static readonly GameRules Rules = new(ZibbetCatalogue.Default, Tuning, new EngineSettings());
    private static readonly BlockCalculator Calculator = new(ZibbetCatalogue.Default, Tuning);
    private static readonly AttackEffects Effects = new(WorldRules.Default, ZibbetCatalogue.Default);

    /// <summary>
    /// Order matters here: height and owned zibbets are in place before `StartBlock`, and the
    /// attack is applied to the block already started. The fixed seed gives the tests a repeatable
    /// game.
    /// </summary>
    private static GameState Hit(uint attack, int height = 1)
    {
        var s = Rules.NewGame("rules-seed", "0:victim", null);
        s.Data.Height = (ulong)height;
        s.Data.ZibbetsOwned = [GameRules.Instantiate(ZibbetCatalogue.Default.Get(8), "heavy", null)];
        Rules.StartBlock(s);
        var record = new AttackRecord(3, "0:attacker", "0:victim", 1, [GameRules.Instantiate(ZibbetCatalogue.Default.Get(attack), "atk", null)],
            [], AttackState.Pending, DateTimeOffset.UnixEpoch);
        var result = Effects.Apply(s, record);
        // The message is stored by hand because the play rules read the attack from the state;
        // tests get their unattacked twin by setting this field to null.
        s.Data.AttackMessage = result.Message;
        return s;
    }

    /// <summary>
    /// Groups come in order of first appearance, so ranks 4, 9, 9, 4 give the two fours. A hand
    /// without a pair yields its first card, so the layout is not empty, but an empty hand would
    /// throw.
    /// </summary>
    private static List<Card> Pair(GameState s)
    {
        var hand = s.Data.Hand;
        var pair = hand.GroupBy(c => c.EffectiveRank).FirstOrDefault(g => g.Count() >= 2);
        return pair is null ? [hand[0]] : [.. pair.Take(2)];
    }

    [Fact]
    public void Combo_ban_scores_the_played_combination_with_multiplier_one_and_keeps_the_real_value()
    {
        var s = Hit(AttackPlayRules.ComboBan);
        var layout = Pair(s);
        var combo = (int)CombinationDetector.Detect(layout);
        var banned = AttackPlayRules.Play(Calculator, Tuning, s, layout);
        // Cloned after the first play, so the comparison relies on `Play` putting its changes in
        // `After` and leaving `s` as it was.
        var clean = s.Clone();
        clean.Data.AttackMessage = null;
        var normal = AttackPlayRules.Play(Calculator, Tuning, clean, layout);
        // A combination whose multiplier is already 1 loses nothing to the ban, so a strictly
        // lower score is demanded only above 1.
        if (s.MultOf(combo, Tuning) > 1) Assert.True(banned.Block.Score < normal.Block.Score, $"{banned.Block.Score} vs {normal.Block.Score}");
        // The ban touches scoring only: a multiplier of 3 counts as 1 in this play, yet must still
        // be 3 in the state that follows.
        Assert.Equal(s.MultOf(combo, Tuning), banned.After.MultOf(combo, Tuning));
    }

    [Fact]
    public void Restrictor_leaves_the_drawn_combinations_their_multiplier_and_names_them()
    {
        var s = Hit(AttackPlayRules.Restrictor);
        var allowed = AttackPlayRules.Allowed(s, 3);
        Assert.Equal(3, allowed.Count);
        // Compares sequences, so the message has to name the same combinations in the same order
        // as `Allowed` returns them.
        Assert.Equal(allowed.Select(c => c.ToString()), s.Data.AttackMessage!["affected"]!["132"]!.AsArray().Select(n => n!.GetValue<string>()));
        var outcome = AttackPlayRules.Play(Calculator, Tuning, s, Pair(s));
        Assert.Equal(s.PermMultMap(Tuning), outcome.After.PermMultMap(Tuning));
    }

    [Fact]
    public void Halver_halves_the_reward_of_a_won_block()
    {
        // Height 0 is used so that the first five cards win the block; without a win there would
        // be no reward to halve, which the `Finalized` assertion guards.
        var s = Hit(AttackPlayRules.Halver, height: 0);
        var clean = s.Clone();
        clean.Data.AttackMessage = null;
        var layout = s.Data.Hand.Take(5).ToList();
        var normal = AttackPlayRules.Play(Calculator, Tuning, clean, layout);
        var halved = AttackPlayRules.Play(Calculator, Tuning, s, layout);
        Assert.True(normal.Block.Finalized);
        Assert.Equal(normal.Block.Reward.Total / 2, halved.Block.Reward.Total);
        // The loss is the total minus its half, not the half itself, which matters for odd whole
        // totals: a reward of 5 pays 2, so the balance ends 3 lower.
        Assert.Equal(normal.Block.ModifiedBalance - (normal.Block.Reward.Total - normal.Block.Reward.Total / 2), halved.Block.ModifiedBalance);
        Assert.Equal(halved.Block.ModifiedBalance, halved.After.Data.Balance);
    }

    [Fact]
    public void Lockdown_refuses_buying_until_a_zibbet_is_sold()
    {
        var s = Hit(AttackPlayRules.Lockdown);
        var error = Assert.Throws<EngineError>(() => AttackPlayRules.CheckAction("zibbetgame.buy_zibbet", s));
        Assert.Contains("locked", error.Message);
        // The hand is chained with it: no discard, no play of cards; the empty forced play stays allowed.
        Assert.Throws<EngineError>(() => AttackPlayRules.CheckAction("zibbetgame.discard_hand", s));
        Assert.Throws<EngineError>(() => AttackPlayRules.Play(Calculator, Tuning, s, s.Data.Hand.Take(5).ToList()));
        // The outcome is dropped, so `s` is still locked when the sale below is checked.
        AttackPlayRules.Play(Calculator, Tuning, s, []);
        AttackPlayRules.CheckAction("zibbetgame.sell_zibbet", s);
        // Sells the zibbet `Hit` gave the player and changes `s` in place. The three calls after
        // it repeat ones refused above, so the sale alone accounts for their passing.
        Rules.Sell(s, [8], "zibbetgame.sell_zibbet");
        AttackPlayRules.CheckAction("zibbetgame.buy_zibbet", s);
        AttackPlayRules.CheckAction("zibbetgame.discard_hand", s);
        AttackPlayRules.Play(Calculator, Tuning, s, s.Data.Hand.Take(5).ToList());
    }

    [Fact]
    public void Locked_player_gets_the_refusal_from_the_engine()
    {
        using var w = new WorldFixture(bots: 4, attackChance: 100);
        var data = w.SetPlayer(w.StartPlayer(), 40, zibbets: "[[8, 0]]");
        var bots = w.World.BotViews();
        // The other bots go to height 2 with a time one day ahead, leaving the first one, at
        // height 39 beside the player's 40 and timed for now, to deliver attack 140 in this tick.
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 2, null, w.Clock.UtcNow + TimeSpan.FromDays(1));
        w.World.ArrangeBot(bots[0].Address, 39, [140], w.Clock.UtcNow);
        w.World.Tick();
        var next = w.Play(data).Reply["game_data"]!;
        Assert.True(next["attack_message"]!["applied"]!.GetValue<bool>());
        // The same offer and card are used before and after the sale, which shows that the
        // refusals came from the lock and not from a bad argument.
        var offer = next["shop"]![0]!["proto_id"]!.GetValue<uint>();
        Assert.Contains("locked", w.Error("zibbetgame.buy_zibbet", new JsonObject { ["zibbets"] = new JsonArray(offer) }));
        var card = next["hand"]![0]!["unique_id"]!.GetValue<string>();
        Assert.Contains("chained", w.Error("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(card) }));
        Assert.Contains("chained", w.Error("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray(card) }));
        w.Call("zibbetgame.sell_zibbet", new JsonObject { ["zibbets"] = new JsonArray(8) });
        w.Call("zibbetgame.buy_zibbet", new JsonObject { ["zibbets"] = new JsonArray(offer) });
        w.Call("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(card) });
    }

    [Fact]
    public void Locked_player_without_zibbets_makes_the_forced_empty_play()
    {
        using var w = new WorldFixture(bots: 4, attackChance: 100);
        // No zibbets are given, so this player has nothing to sell and cannot lift the lock that
        // way.
        var data = w.SetPlayer(w.StartPlayer(), 40);
        var bots = w.World.BotViews();
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 2, null, w.Clock.UtcNow + TimeSpan.FromDays(1));
        w.World.ArrangeBot(bots[0].Address, 39, [140], w.Clock.UtcNow);
        w.World.Tick();
        var next = w.Play(data).Reply["game_data"]!;
        Assert.Equal(140u, next["attack_message"]!["zibbets"]![0]!["proto_id"]!.GetValue<uint>());
        Assert.Empty((JsonArray)next["zibbets_owned"]!);
        Assert.Contains("chained", w.Error("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray(next["hand"]![0]!["unique_id"]!.GetValue<string>()) }));
        // Playing zero cards is accepted but does not win the block, so the height in the reply
        // must equal the one before.
        var (block, reply) = w.Play(next, cards: 0);
        Assert.False(block["finalized"]!.GetValue<bool>());
        Assert.Equal(next["height"]!.GetValue<ulong>(), reply["game_data"]!["height"]!.GetValue<ulong>());
    }
}
