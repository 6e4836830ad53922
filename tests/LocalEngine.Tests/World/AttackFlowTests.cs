/*
 * Follows attacks through a running world, from the game that sends one to the game just above it.
 * An attack first waits in the victim's queue, where the poll shows it unapplied, takes effect
 * when the victim's next block starts, and is gone one block later; instant attacks can disable
 * zibbets sooner. Tests place bots with ArrangeBot, let due bots act with Tick or RunDue, and send
 * the player's block with Play. Several then replay the stored message through play_block to show
 * that the recorded block can be rebuilt exactly.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

/// <summary>
/// Tests of one xUnit collection do not run side by side. That is needed because a test here
/// replaces the static EngineLog.VerboseSwitch.
/// </summary>
[Collection(LocalEngine.Tests.Core.EngineLogSwitchCollection.Name)]
public sealed class AttackFlowTests
{
    private const ulong PlayerHeight = 40;

    /// <summary>The player at height 40, one attacking bot just below it holding <paramref name="attack"/>, the rest far below and asleep.</summary>
    private static (WorldFixture W, JsonNode Data, string Bot) Scenario(uint attack, string playerZibbets = "[]")
    {
        // A chance of 100 makes the attack certain once the bot acts, so tests can expect it after
        // one Tick.
        var w = new WorldFixture(bots: 6, attackChance: 100);
        var data = w.SetPlayer(w.StartPlayer(), (long)PlayerHeight, zibbets: playerZibbets);
        var bots = w.World.BotViews();
        var later = w.Clock.UtcNow + TimeSpan.FromDays(1);
        // Being due only in a day, these bots do not move when the tests tick the world, and at
        // height 3 they stay clear of the attacker and the player.
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 3, null, later);
        // Height 39 puts the player directly above this bot, and the current time makes it due at
        // the next Tick.
        w.World.ArrangeBot(bots[0].Address, PlayerHeight - 1, [1, attack], w.Clock.UtcNow);
        // The caller owns the returned fixture and disposes it; the tests do so through a using on
        // a discard name.
        return (w, data, bots[0].Address);
    }

    [Fact]
    public void Bot_attack_reaches_the_poll_and_is_applied_at_the_next_block_start_then_consumed()
    {
        var (w, data, bot) = Scenario(125);
        using var _ = w;
        // Polled before the Tick as well, so the message found later must come from the bot's
        // move.
        Assert.Null(w.Call("zibbetgame._check_fckng_instant_attack")!["attack_message"]);

        Assert.Equal(1, w.World.Tick());
        var polled = w.Call("zibbetgame._check_fckng_instant_attack")!;
        var message = polled["attack_message"]!;
        Assert.False(message["applied"]!.GetValue<bool>());
        Assert.Equal(bot, message["sender"]!.GetValue<string>());
        Assert.Equal(data["address"]!.GetValue<string>(), message["recipient"]!.GetValue<string>());
        Assert.Equal([125u], ((JsonArray)message["zibbets"]!).Select(z => z!["proto_id"]!.GetValue<uint>()));
        // While the attack only waits, the open block is untouched: the hand is still the one
        // dealt.
        Assert.Equal(data["hand"]!.ToJsonString(), polled["hand"]!.ToJsonString());

        // Sending the open block starts the next one, which is when the waiting attack is applied;
        // the reply already holds the changed block.
        var (_, reply) = w.Play(data);
        var next = reply["game_data"]!;
        Assert.True(next["attack_message"]!["applied"]!.GetValue<bool>());
        // The expected limit is worked out from the height in the reply, so the test holds
        // whatever height the player has reached.
        Assert.Equal(GameTuning.LimitAt(next["height"]!.GetValue<ulong>()) + 50, next["limit"]!.GetValue<ulong>());
        // Applied attacks no longer show as waiting.
        Assert.True(w.Call("zibbetgame._check_fckng_instant_attack")!["attack_message"]!["applied"]!.GetValue<bool>());

        // One block later the message is gone and the limit is back to the plain value for its
        // height, so the extra 50 lasts for a single block.
        var (_, after) = w.Play(next);
        Assert.Null(after["game_data"]!["attack_message"]);
        Assert.Equal(GameTuning.LimitAt(after["game_data"]!["height"]!.GetValue<ulong>()), after["game_data"]!["limit"]!.GetValue<ulong>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_attack_is_logged_only_while_the_world_is_verbose(bool verbose)
    {
        var (w, _, bot) = Scenario(125);
        using var _ = w;
        var lines = new List<string>();
        // The switch is static and shared by the whole process, so the old one is kept and put
        // back in the finally block even when an assertion fails.
        var previous = EngineLog.VerboseSwitch;
        EngineLog.VerboseSwitch = name => verbose && name == "WorldModule";
        try
        {
            // The listener may be called from another thread, hence the lock around the list. Tick
            // must return 1 in both rows, so a missing line means the log was silent and not that
            // the bot stayed idle.
            using (EngineLog.Listen(line => { lock (lines) lines.Add(line); }))
                Assert.Equal(1, w.World.Tick());
        }
        finally
        {
            EngineLog.VerboseSwitch = previous;
        }
        lock (lines) Assert.Equal(verbose, lines.Any(l => l.StartsWith($"[WorldModule] {bot} attacks ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Bot_attacks_the_game_just_above_it_even_at_equal_height()
    {
        var w = new WorldFixture(bots: 6, attackChance: 100);
        using var _ = w;
        w.SetPlayer(w.StartPlayer(), (long)PlayerHeight);
        var bots = w.World.BotViews();
        var later = w.Clock.UtcNow + TimeSpan.FromDays(1);
        foreach (var b in bots.Skip(2)) w.World.ArrangeBot(b.Address, 3, null, later);
        // Equal heights run by address descending: the greater address lies above.
        var pair = bots.Take(2).OrderBy(b => b.Address, StringComparer.Ordinal).ToList();
        // Both bots stand at height 39 with the player at 40. Only pair[0] is due, and by the
        // address order its victim is pair[1]; a comparison by height alone would pick the player.
        w.World.ArrangeBot(pair[1].Address, PlayerHeight - 1, null, later);
        w.World.ArrangeBot(pair[0].Address, PlayerHeight - 1, [1, 125], w.Clock.UtcNow);
        Assert.Equal(1, w.World.Tick());

        Assert.Null(w.Call("zibbetgame._check_fckng_instant_attack")!["attack_message"]);
        // The victim is made due only now, so that the queued attack is applied when its next
        // block starts.
        w.World.ArrangeBot(pair[1].Address, PlayerHeight - 1, null, w.Clock.UtcNow);
        w.World.Tick();
        var victim = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = pair[1].Address })!;
        Assert.Equal(pair[0].Address, victim["attack_message"]!["sender"]!.GetValue<string>());
    }

    [Fact]
    public void Attacker_gets_its_reward_row_at_its_next_block_start()
    {
        var (w, data, bot) = Scenario(134);
        using var _ = w;
        w.World.Tick();
        // The calculated block gives the balance after scoring, and the three coins come off that
        // amount at the start of the next block.
        var (block, reply) = w.Play(data);
        Assert.Equal(block["modified_balance"]!.GetValue<long>() - 3, reply["game_data"]!["balance"]!.GetValue<long>());

        // The attack was settled at the player's block start, but the bot sees its reward only
        // when its own next block starts, so it is made due again.
        w.World.ArrangeBot(bot, PlayerHeight - 1, null, w.Clock.UtcNow);
        w.World.Tick();
        var botGame = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = bot })!;
        var reward = Assert.Single((JsonArray)botGame["attack_rewards"]!)!;
        Assert.Equal(data["address"]!.GetValue<string>(), reward["address"]!.GetValue<string>());
        // Three coins taken plus two for the one zibbet that attacked.
        Assert.Equal(3u + 2u, reward["reward"]!.GetValue<ulong>());
    }

    [Fact]
    public void Player_defence_answers_a_bot_attack_with_a_defence_log()
    {
        // The player owns 201, which answers raiders, and the bot attacks with the raider 144.
        // That is the whole attack, so no message is left for the next block.
        var (w, data, bot) = Scenario(144, "[[201, 0]]");
        using var _ = w;
        w.World.Tick();
        var (block, reply) = w.Play(data);
        var next = reply["game_data"]!;
        Assert.Null(next["attack_message"]);
        // Nothing is taken: the balance equals the one the played block ended with.
        Assert.Equal(block["modified_balance"]!.GetValue<long>(), next["balance"]!.GetValue<long>());
        var item = Assert.Single((JsonArray)next["attack_defence"]!["items"]!)!;
        Assert.Equal(201u, item["zibbet"]!["proto_id"]!.GetValue<uint>());
        Assert.Equal(144u, item["attack_zibbets"]![0]!["proto_id"]!.GetValue<uint>());
        var e = Assert.Single((JsonArray)item["events"]!)!;
        Assert.Equal(0, e["name"]!.GetValue<int>());
        // The event records the three coins that 144 would have taken.
        Assert.Equal(3f, e["value"]!.GetValue<float>());
        Assert.Equal(bot, next["attack_defence"]!["attack_sender"]!.GetValue<string>());
        // The used firewall stays in the row, disabled, for the block it defended, under the
        // unique id the defence log gives. Playing one more block removes it.
        var firewall = Assert.Single((JsonArray)next["zibbets_owned"]!, z => z!["proto_id"]!.GetValue<uint>() == 201)!;
        Assert.True(firewall["disabled"]!.GetValue<bool>());
        Assert.Equal(firewall["unique_id"]!.GetValue<string>(), item["zibbet"]!["unique_id"]!.GetValue<string>());
        Assert.DoesNotContain((JsonArray)w.Play(next).Reply["game_data"]!["zibbets_owned"]!, z => z!["proto_id"]!.GetValue<uint>() == 201);

        w.World.ArrangeBot(bot, PlayerHeight - 1, null, w.Clock.UtcNow);
        w.World.Tick();
        var row = Assert.Single((JsonArray)w.Call("zibbetgame.get_game", new JsonObject { ["address"] = bot })!["attack_rewards"]!)!;
        // A blocked attack still gives the attacker a row, with a reward of 0.
        Assert.Equal(0u, row["reward"]!.GetValue<ulong>());
    }

    [Fact]
    public void Player_attack_is_queued_for_the_game_above_and_applied_at_its_next_block()
    {
        // With a chance of 0 the bots send no attacks of their own, so a message at the victim can
        // only be the player's.
        var w = new WorldFixture(bots: 4, attackChance: 0);
        using var _ = w;
        var data = w.SetPlayer(w.StartPlayer(), 10, zibbets: "[[141, 0]]");
        var bots = w.World.BotViews();
        var later = w.Clock.UtcNow + TimeSpan.FromDays(1);
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 2, null, later);
        w.World.ArrangeBot(bots[0].Address, 11, null, later);
        // Asks for one neighbour upwards from the player at height 10, which has to be the bot
        // placed at 11.
        var above = WorldFixture.Indices(w.Call("zibbetgame.get_neighbour_games", new JsonObject
        {
            ["address"] = data["address"]!.GetValue<string>(), ["direction"] = 1, ["offset"] = 0, ["limit"] = 1,
        }));
        Assert.Equal(bots[0].Address, above[0].Address);

        // The attack is built from the block just scored: the zibbets are those in the log steps
        // with action 21. They are cloned because a JsonNode can have only one parent and these
        // still belong to the block.
        var (block, reply) = w.Play(data, attack: b => new JsonObject
        {
            ["recipient"] = above[0].Address,
            ["zibbets"] = new JsonArray([.. ((JsonArray)b["calculation_log"]!).Where(s => s!["action"]!.GetValue<int>() == 21).SelectMany(s => (JsonArray)s!["zibbets"]!).Select(z => z!.DeepClone())]),
            ["instant"] = new JsonObject(),
        });
        Assert.True(reply["sent_attack"]!.GetValue<bool>());
        Assert.True(reply["with_attack"]!.GetValue<bool>());

        // The bot slept until now so that the attack could be queued first; its next block start
        // then applies it.
        w.World.ArrangeBot(bots[0].Address, 11, null, w.Clock.UtcNow);
        w.World.Tick();
        var victim = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = bots[0].Address })!;
        Assert.True(victim["attack_message"]!["applied"]!.GetValue<bool>());
        // The limit is measured against the victim's current height, so its own move does not
        // disturb the check for the extra 100.
        Assert.Equal(GameTuning.LimitAt(victim["height"]!.GetValue<ulong>()) + 100, victim["limit"]!.GetValue<ulong>());
    }

    [Fact]
    public void Player_attack_naming_another_game_goes_to_the_game_just_above()
    {
        // Same layout as the test before: bots[0] at 11 is above the player, while the recipient
        // named in the attack, bots[1], sits at 2.
        var w = new WorldFixture(bots: 4, attackChance: 0);
        using var _ = w;
        var data = w.SetPlayer(w.StartPlayer(), 10, zibbets: "[[141, 0]]");
        var bots = w.World.BotViews();
        var later = w.Clock.UtcNow + TimeSpan.FromDays(1);
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 2, null, later);
        w.World.ArrangeBot(bots[0].Address, 11, null, later);

        // The client's view was stale: it names a game below the player.
        var (_, reply) = w.Play(data, attack: b => new JsonObject
        {
            ["recipient"] = bots[1].Address,
            ["zibbets"] = new JsonArray([.. ((JsonArray)b["calculation_log"]!).Where(s => s!["action"]!.GetValue<int>() == 21).SelectMany(s => (JsonArray)s!["zibbets"]!).Select(z => z!.DeepClone())]),
            ["instant"] = new JsonObject(),
        });
        Assert.True(reply["sent_attack"]!.GetValue<bool>());

        // Both bots are made due, so an attack sent to the named game would show there too and not
        // lie unseen in its queue.
        w.World.ArrangeBot(bots[0].Address, 11, null, w.Clock.UtcNow);
        w.World.ArrangeBot(bots[1].Address, 2, null, w.Clock.UtcNow);
        w.World.RunDue();
        var above = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = bots[0].Address })!;
        Assert.Equal(data["address"]!.GetValue<string>(), above["attack_message"]!["sender"]!.GetValue<string>());
        Assert.Null(w.Call("zibbetgame.get_game", new JsonObject { ["address"] = bots[1].Address })!["attack_message"]);
    }

    [Fact]
    public void Extra_cards_of_the_overloader_are_accepted_in_discards_and_play_up_to_its_value_and_replay()
    {
        // 130 gives the victim two extra cards on top of its hand, and the test spends them one at
        // a time: the first in a discard, the second in the layout.
        var (w, data, _) = Scenario(130);
        using var _ = w;
        w.World.Tick();
        var under = w.Play(data).Reply["game_data"]!;
        Assert.True(under["attack_message"]!["applied"]!.GetValue<bool>());
        var hand = ((JsonArray)under["hand"]!).Select(c => c!["unique_id"]!.GetValue<string>()).ToList();
        // The client deals its extra cards (value 2) from the block's deck.
        var deck = ((JsonArray)under["deck"]!).Select(c => c!["unique_id"]!.GetValue<string>()).ToList();

        // One extra card and one hand card are discarded together. The hand keeps its size because
        // only hand[0] is replaced; deck[0] never belonged to the hand and just leaves the deck.
        var afterDiscard = w.Call("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(deck[0], hand[0]) })!;
        var newHand = ((JsonArray)afterDiscard["hand"]!).Select(c => c!["unique_id"]!.GetValue<string>()).ToList();
        Assert.Equal(hand.Count, newHand.Count);
        Assert.DoesNotContain(hand[0], newHand);
        Assert.DoesNotContain((JsonArray)afterDiscard["deck"]!, c => c!["unique_id"]!.GetValue<string>() == deck[0]);

        // One extra card is left of the two.
        var left = ((JsonArray)afterDiscard["deck"]!).Select(c => c!["unique_id"]!.GetValue<string>()).ToList();
        // Two deck cards are one more than the allowance left, so the layout is refused. The
        // refusal must cost nothing, since the next layout uses left[0] again.
        var tooMany = new JsonArray(left[0], left[1], newHand[0]);
        Assert.Contains("not in the hand", w.Error("zibbetgame.play_layout", new JsonObject { ["cards"] = tooMany }));

        var layout = new List<string> { left[0], newHand[0], newHand[1] };
        var block = w.Call("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]) })!["calculated_block"]!;
        // The message is written out here because its layout holds a card that its hand does not
        // list: left[0] appears only under layout.
        var message = new JsonObject
        {
            ["address"] = afterDiscard["address"]!.DeepClone(),
            ["height"] = afterDiscard["height"]!.DeepClone(),
            ["hand"] = new JsonArray([.. newHand.Select(id => (JsonNode)id)]),
            ["layout"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]),
            ["owned_zibbets"] = afterDiscard["zibbets_owned"]!.DeepClone(),
            ["shop_history"] = afterDiscard["shop_history"]!.DeepClone(),
            ["discards"] = afterDiscard["discards"]!.DeepClone(),
            ["rerolls"] = afterDiscard["rerolls"]!.DeepClone(),
        };
        w.Call("zibbetgame.send_game_message", message);

        var stored = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject
        {
            ["game_address"] = data["address"]!.GetValue<string>(), ["direction"] = 1, ["page_size"] = 1,
        })![0]!;
        // Rebuilds the block from the stored game data and block alone. The last log entry is the
        // scored block and must match the first scoring to the letter; the first entry is the
        // discard, with the extra card still in the order it was sent.
        var log = (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = stored["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = stored["proto_calculated_block"]!.DeepClone(),
        })!;
        Assert.Equal(block.ToJsonString(), log[^1]!["value"]!["calculated_block"]!.ToJsonString());
        var discarded = log[0]!["value"]!["discarded"]!.AsArray().Select(c => c!["unique_id"]!.GetValue<string>());
        Assert.Equal([deck[0], hand[0]], discarded);
    }

    [Fact]
    public void Game_message_without_a_prior_play_accepts_an_extra_card_of_the_overloader()
    {
        // Neither play_layout nor discard_hand is called under the attack, so the message handler
        // has to work out the extra-card allowance by itself.
        var (w, data, _) = Scenario(130);
        using var _ = w;
        w.World.Tick();
        var under = w.Play(data).Reply["game_data"]!;
        var extra = under["deck"]![0]!["unique_id"]!.GetValue<string>();
        var first = under["hand"]![0]!["unique_id"]!.GetValue<string>();
        var reply = w.Call("zibbetgame.send_game_message", new JsonObject
        {
            ["address"] = under["address"]!.DeepClone(),
            ["height"] = under["height"]!.DeepClone(),
            ["hand"] = new JsonArray([.. ((JsonArray)under["hand"]!).Select(c => (JsonNode)c!["unique_id"]!.GetValue<string>())]),
            ["layout"] = new JsonArray(extra, first),
            ["owned_zibbets"] = under["zibbets_owned"]!.DeepClone(),
            ["shop_history"] = under["shop_history"]!.DeepClone(),
            ["discards"] = under["discards"]!.DeepClone(),
            ["rerolls"] = under["rerolls"]!.DeepClone(),
        })!;
        Assert.NotNull(reply["game_data"]);
    }

    [Fact]
    public void Restricted_combinations_answer_their_block_multiplier_to_the_client()
    {
        var (w, data, _) = Scenario(132);
        using var _ = w;
        // Taken before the attack as the measure for what each combination is normally worth.
        var normal = w.Call("zibbetgame.get_permanent_combos")!.AsObject().ToDictionary(p => int.Parse(p.Key), p => p.Value!.GetValue<float>());
        w.World.Tick();
        var under = w.Play(data).Reply["game_data"]!;
        // The message names the three combinations still allowed, as text, so they are parsed to
        // match the numeric keys.
        var allowed = under["attack_message"]!["affected"]!["132"]!.AsArray().Select(n => int.Parse(n!.GetValue<string>())).ToHashSet();
        Assert.Equal(3, allowed.Count);
        var now = w.Call("zibbetgame.get_permanent_combos")!.AsObject().ToDictionary(p => int.Parse(p.Key), p => p.Value!.GetValue<float>());
        // Guards the loop below: unless some restricted combination normally has another
        // multiplier, the loop would pass without the attack changing anything.
        Assert.Contains(normal, p => !allowed.Contains(p.Key) && p.Value != WorldRules.Default.RestrictedMultiplier);
        // Goes through the multipliers from before the attack: allowed combinations keep theirs,
        // the others must show the restricted one.
        foreach (var (combo, mult) in normal)
            Assert.Equal(allowed.Contains(combo) ? mult : WorldRules.Default.RestrictedMultiplier, now[combo]);
    }

    [Fact]
    public void Reroll_tax_prices_every_reroll_of_the_block_and_replays()
    {
        var (w, data, _) = Scenario(137);
        using var _ = w;
        w.World.Tick();
        var under = w.Play(data).Reply["game_data"]!;
        var tuning = new GameTuning();
        // The doubled price must hold through the block and not only for its first offer: twice
        // RerollCost(0) at the start, twice RerollCost(1) after one reroll, and twice
        // RerollCost(2) after two.
        Assert.Equal(tuning.RerollCost(0) * 2, under["rerolls_cost"]!.GetValue<ulong>());
        var first = w.Call("zibbetgame.reroll_shop")!;
        Assert.Equal(tuning.RerollCost(1) * 2, first["rerolls_cost"]!.GetValue<ulong>());
        var second = w.Call("zibbetgame.reroll_shop")!;
        Assert.Equal(tuning.RerollCost(2) * 2, second["rerolls_cost"]!.GetValue<ulong>());

        // Plays from the answer to the second reroll, as that holds the current shop and reroll
        // history.
        w.Play(second);
        var stored = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject
        {
            ["game_address"] = data["address"]!.GetValue<string>(), ["direction"] = 1, ["page_size"] = 1,
        })![0]!;
        var log = (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = stored["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = stored["proto_calculated_block"]!.DeepClone(),
        })!;
        // Entries with action 1 are the rerolls. Each one records the price that follows it, so
        // the list begins with twice RerollCost(1).
        var costs = log.Where(i => i!["action"]!.GetValue<int>() == 1).Select(i => i!["value"]!["reroll_cost"]!.GetValue<ulong>());
        Assert.Equal([first["rerolls_cost"]!.GetValue<ulong>(), second["rerolls_cost"]!.GetValue<ulong>()], costs);
    }

    [Fact]
    public void Cards_chained_by_an_attack_are_refused_in_play_and_discard()
    {
        var (w, data, _) = Scenario(127);
        using var _ = w;
        w.World.Tick();
        var under = w.Play(data).Reply["game_data"]!;
        // The chained cards are read from the dealt block because the attack chose them; one is
        // then tried in a layout and the other in a discard.
        var chained = ((JsonArray)under["hand"]!).Where(c => c!["disabled"]!.GetValue<bool>()).Select(c => c!["unique_id"]!.GetValue<string>()).ToList();
        Assert.Equal(2, chained.Count);
        Assert.Contains("chained", w.Error("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray(chained[0]) }));
        Assert.Contains("chained", w.Error("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(chained[1]) }));
        // The free cards play as usual.
        w.Play(under, cards: 3);
    }

    [Fact]
    public void Attack_part_that_does_not_match_the_block_is_not_sent_but_the_block_counts()
    {
        var w = new WorldFixture(bots: 3, attackChance: 0);
        using var _ = w;
        var data = w.SetPlayer(w.StartPlayer(), 1);
        var target = w.WholeStack()[0].Address;
        // The attack names a zibbet that the played block never produced. Only the attack is
        // dropped: sent_attack is false, while the new hand shows that the block was accepted and
        // the next one dealt.
        var (_, reply) = w.Play(data, attack: _ => new JsonObject
        {
            ["recipient"] = target,
            ["zibbets"] = JsonNode.Parse("""[{"unique_id": "forged", "proto_id": 136}]"""),
            ["instant"] = new JsonObject(),
        });
        Assert.False(reply["sent_attack"]!.GetValue<bool>());
        Assert.NotEqual(data["hand"]!.ToJsonString(), reply["game_data"]!["hand"]!.ToJsonString());
    }

    [Fact]
    public void Instant_attack_disables_its_checked_targets_on_the_victim_at_once()
    {
        var w = new WorldFixture(bots: 6, attackChance: 100);
        using var _ = w;
        var data = w.SetPlayer(w.StartPlayer(), (long)PlayerHeight, zibbets: "[[1, 0], [8, 0], [10, 0]]");
        var bots = w.World.BotViews();
        var later = w.Clock.UtcNow + TimeSpan.FromDays(1);
        foreach (var b in bots.Skip(1)) w.World.ArrangeBot(b.Address, 3, null, later);
        // The bot holds nothing but 142, the zibbet whose attack works without waiting for a block
        // start.
        w.World.ArrangeBot(bots[0].Address, PlayerHeight - 1, [142], w.Clock.UtcNow);
        w.World.Tick();

        var polled = w.Call("zibbetgame._check_fckng_instant_attack")!;
        // The targets are read from the message, since the test does not know in advance which two
        // of the three owned zibbets are hit.
        var targets = polled["attack_message"]!["instant"]!["142"]!.AsArray().Select(t => t!.GetValue<uint>()).ToList();
        Assert.Equal(2, targets.Count);
        var owned = (JsonArray)polled["zibbets_owned"]!;
        // No block has been played since the attack, yet the polled row already shows the two
        // targets disabled and the third zibbet free.
        foreach (var z in owned)
            Assert.Equal(targets.Contains(z!["proto_id"]!.GetValue<uint>()), z["disabled"]!.GetValue<bool>());
        // The player's open block itself plays without the chained zibbets.
        var block = w.Call("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray(data["hand"]![0]!["unique_id"]!.GetValue<string>()) })!["calculated_block"]!;
        // Log steps without a list of zibbets pass; in the others the targeted zibbets are looked
        // for.
        Assert.DoesNotContain((JsonArray)block["calculation_log"]!, s => s!["zibbets"] is JsonArray zs && zs.Any(z => targets.Contains(z!["proto_id"]!.GetValue<uint>()) && z["proto_id"]!.GetValue<uint>() != 1));
    }

    /// <summary>
    /// The attacks listed change different things, such as cards, their order, multipliers or owned
    /// zibbets, so the replay has to restore more than one kind of state.
    /// </summary>
    [Theory]
    [InlineData(123u)]
    [InlineData(126u)]
    [InlineData(130u)]
    [InlineData(132u)]
    [InlineData(133u)]
    [InlineData(139u)]
    [InlineData(142u)]
    public void Block_played_under_an_attack_replays_exactly(uint attack)
    {
        var (w, data, _) = Scenario(attack, "[[1, 0], [8, 0]]");
        using var _ = w;
        w.World.Tick();
        // This first block only brings the attack into force; the one that gets replayed is the
        // next, played with the attack applied.
        var under = w.Play(data).Reply["game_data"]!;
        Assert.True(under["attack_message"]!["applied"]!.GetValue<bool>());
        var (block, _) = w.Play(under, cards: 3);
        var message = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject
        {
            ["game_address"] = data["address"]!.GetValue<string>(), ["direction"] = 1, ["page_size"] = 1,
        })![0]!;
        // The stored game data has to carry the applied attack, or the replay would start from an
        // ordinary block and score differently.
        Assert.True(message["game_data"]!["attack_message"]!["applied"]!.GetValue<bool>());
        var log = (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = message["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = message["proto_calculated_block"]!.DeepClone(),
        })!;
        Assert.Equal(block.ToJsonString(), log[^1]!["value"]!["calculated_block"]!.ToJsonString());
        // The spectator folds the log with the multipliers the block was scored with.
        var permanent = log[^1]!["value"]!["permanent_combos"]!.AsObject().ToDictionary(p => int.Parse(p.Key), p => p.Value!.GetValue<float>());
        // Adds up the score again from the calculation log alone. The multipliers come from the
        // replay log and not from a later get_permanent_combos, because an attack such as 132
        // changes them for one block only.
        var folded = LocalEngine.Game.ScoreFold.Fold(
            LocalEngine.Game.GameJson.FromText<LocalEngine.Game.CalculatedBlock>(block.ToJsonString()).CalculationLog, permanent, LocalEngine.Game.CombinationDetector.Detect);
        Assert.Equal(block["score"]!.GetValue<ulong>(), folded.Score);
    }

    [Fact]
    public void Instant_attack_arriving_between_play_and_message_waits_for_the_block_start()
    {
        var (w, data, _) = Scenario(142, "[[1, 0], [8, 0]]");
        using var _ = w;
        var layout = new JsonArray(data["hand"]![0]!["unique_id"]!.GetValue<string>());
        // Scores the block before the attack exists. The layout is cloned because the same array
        // goes into the message below, and a JsonNode cannot have two parents.
        var block = w.Call("zibbetgame.play_layout", new JsonObject { ["cards"] = layout.DeepClone() })!["calculated_block"]!;
        w.World.Tick();
        // The open block has already been scored with its zibbets free, so the attack must leave
        // them alone until the next block starts.
        Assert.All((JsonArray)w.Call("zibbetgame._check_fckng_instant_attack")!["zibbets_owned"]!, z => Assert.False(z!["disabled"]!.GetValue<bool>()));
        // Built from the data fetched before the attack, as a client would send it that has not
        // polled in between.
        var message = new JsonObject
        {
            ["address"] = data["address"]!.DeepClone(), ["height"] = data["height"]!.DeepClone(),
            ["hand"] = new JsonArray([.. ((JsonArray)data["hand"]!).Select(c => (JsonNode)c!["unique_id"]!.GetValue<string>())]),
            ["layout"] = layout, ["owned_zibbets"] = data["zibbets_owned"]!.DeepClone(), ["shop_history"] = data["shop_history"]!.DeepClone(),
            ["discards"] = data["discards"]!.DeepClone(), ["rerolls"] = data["rerolls"]!.DeepClone(),
        };
        var next = w.Call("zibbetgame.send_game_message", message)!["game_data"]!;
        // The attack is delayed, not lost: the new block starts with at least one zibbet disabled.
        Assert.Contains((JsonArray)next["zibbets_owned"]!, z => z!["disabled"]!.GetValue<bool>());
        var stored = w.Call("zibbetgame.get_spectator_game_messages_v2", new JsonObject { ["game_address"] = data["address"]!.GetValue<string>(), ["direction"] = 1 })![0]!;
        var log = (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = stored["packed_game_data"]!.DeepClone(), ["calculated_block"] = stored["proto_calculated_block"]!.DeepClone(),
        })!;
        // The replay must give the score from before the attack; a stored state with the zibbets
        // already chained could break the match.
        Assert.Equal(block.ToJsonString(), log[^1]!["value"]!["calculated_block"]!.ToJsonString());
    }
}
