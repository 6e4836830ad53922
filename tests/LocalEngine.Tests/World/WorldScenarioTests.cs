/*
 * Checks scripted scenarios, from the text that describes them to the bots that act them out
 * against the player. The first tests parse a text into steps and take them in turn; the others
 * run a world in which attackChance is 0, so that the attacks come from the script. Those share a
 * rhythm: a poll while the player's block is open, a Tick that lets a due bot play, and another
 * poll that shows the attack. The player's next play then applies it. WholeStack lists the higher
 * game first, so index + 1 is the game below the player and index - 1 the one above.
 */
using System.Text.Json.Nodes;
using LocalEngine.World;
using LocalEngine.World.Scenario;

namespace LocalEngine.Tests.World;

public sealed class WorldScenarioTests
{
    /// <summary>
    /// Blanks around the parts are dropped. A defence step that names no attack gets one that suits
    /// its defender, 144 for 201 and 125 for 147, while a slash names the attack outright, as in
    /// 146/136,125. The kind "above" may stand without zibbets.
    /// </summary>
    [Theory]
    [InlineData("below:125", ScenarioKind.AttackFromBelow, "125", null)]
    [InlineData(" below : 125, 129 ", ScenarioKind.AttackFromBelow, "125,129", null)]
    [InlineData("defence:201", ScenarioKind.Defence, "144", 201u)]
    [InlineData("defence:147", ScenarioKind.Defence, "125", 147u)]
    [InlineData("defence:146/136,125", ScenarioKind.Defence, "136,125", 146u)]
    [InlineData("above", ScenarioKind.BotAbove, "", null)]
    [InlineData("above:2,3", ScenarioKind.BotAbove, "2,3", null)]
    public void A_step_reads_its_kind_zibbets_and_defender(string text, ScenarioKind kind, string zibbets, uint? defender)
    {
        var step = Assert.Single(WorldScenario.Parse(text).Steps);
        Assert.Equal(kind, step.Kind);
        // The list is joined to one text so that its order is compared too, and an empty list
        // reads as "".
        Assert.Equal(zibbets, string.Join(",", step.Zibbets));
        Assert.Equal(defender, step.Defender);
    }

    /// <summary>
    /// Refused are an empty text, an attack from below without zibbets, a zibbet that is not a
    /// number, a defence with two defenders and an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("below")]
    [InlineData("below:12x")]
    [InlineData("defence:146,147")]
    [InlineData("sideways:125")]
    public void A_text_that_does_not_read_is_refused(string text) =>
        Assert.Throws<FormatException>(() => WorldScenario.Parse(text));

    [Fact]
    public void Steps_are_taken_in_order_once_each()
    {
        var scenario = WorldScenario.Parse("below:125; defence:201 ;above");
        // The elements of the list are evaluated from left to right, so the three calls of Take
        // give the steps in the order of the text.
        Assert.Equal([ScenarioKind.AttackFromBelow, ScenarioKind.Defence, ScenarioKind.BotAbove],
            [scenario.Take()!.Kind, scenario.Take()!.Kind, scenario.Take()!.Kind]);
        Assert.Null(scenario.Take());
        Assert.Equal(0, scenario.Remaining);
    }

    /// <summary>
    /// The tests also call this for its effect and drop the answer: a poll comes before the Tick
    /// that lets the scenario's bot attack.
    /// </summary>
    private static JsonNode Poll(WorldFixture w) => w.Call("zibbetgame._check_fckng_instant_attack")!;

    /// <summary>
    /// Keeps the order of the zibbets. The node must be an array, since null throws here and does
    /// not become an empty result.
    /// </summary>
    private static uint[] Protos(JsonNode? zibbets) => [.. ((JsonArray)zibbets!).Select(z => z!["proto_id"]!.GetValue<uint>())];

    // Height 0 has no height below it: the bot must stand beside the player at the same height.
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_bot_just_below_attacks_at_once_and_the_next_poll_catches_it(long height)
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: "below:125,129");
        var data = w.SetPlayer(w.StartPlayer(), height);
        string player = data["address"]!.GetValue<string>();

        // The first poll finds no attack yet: the bot stands in its place and is due, but has not
        // played.
        Assert.Null(Poll(w)["attack_message"]);
        var stack = w.WholeStack();
        string below = stack[stack.FindIndex(g => g.Address == player) + 1].Address;
        // A play time at or before the clock's present is what makes the coming Tick play this
        // bot, with no need to advance the clock.
        Assert.Contains(w.World.BotViews(), b => b.Address == below && b.NextPlayAt <= w.Clock.UtcNow);

        w.World.Tick();
        var message = Poll(w)["attack_message"]!;
        Assert.Equal(below, message["sender"]!.GetValue<string>());
        Assert.Equal(player, message["recipient"]!.GetValue<string>());
        Assert.Equal([125u, 129u], Protos(message["zibbets"]));
        // The attack has arrived but does not take effect until the player plays the block that is
        // open now.
        Assert.False(message["applied"]!.GetValue<bool>());
        Assert.Equal(0, w.World.ScenarioStepsLeft);
    }

    [Fact]
    public void One_step_is_taken_per_block_of_the_player()
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: "above:2;above:3");
        var data = w.SetPlayer(w.StartPlayer(), 40);
        Poll(w);
        Poll(w);
        // Two polls during the same block take one step, so one of the two is left.
        Assert.Equal(1, w.World.ScenarioStepsLeft);

        var next = w.Play(data).Reply["game_data"]!;
        Poll(w);
        Assert.Equal(0, w.World.ScenarioStepsLeft);
        var stack = w.WholeStack();
        string above = stack[stack.FindIndex(g => g.Address == next["address"]!.GetValue<string>()) - 1].Address;
        var bot = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = above })!;
        // Zibbet 3 comes from the second step, so the bot now above the player was set up after
        // the play and is not the one from the first step.
        Assert.Equal([3u], Protos(bot["zibbets_owned"]));
        // The bot's next play lies more than an hour ahead, so it does not play of itself and
        // stays where the step put it.
        Assert.True(w.World.BotViews().Single(b => b.Address == above).NextPlayAt > w.Clock.UtcNow + TimeSpan.FromHours(1));
    }

    [Fact]
    public void A_step_waits_out_the_block_that_carries_the_attack_applied_at_its_start()
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: "below:125;below:129");
        var data = w.SetPlayer(w.StartPlayer(), 40);
        Poll(w);
        w.World.Tick();
        Assert.Equal([125u], Protos(Poll(w)["attack_message"]!["zibbets"]));

        // This play ends the block that was attacked. The block that follows starts with the
        // attack applied and still carries its message.
        var hit = w.Play(data).Reply["game_data"]!;
        Assert.True(hit["attack_message"]!["applied"]!.GetValue<bool>());
        Poll(w);
        w.World.Tick();
        // The poll and the tick above took no step: while the block carries an applied attack the
        // second step waits, and one is left.
        Assert.Equal(1, w.World.ScenarioStepsLeft);
        Assert.True(Poll(w)["attack_message"]!["applied"]!.GetValue<bool>());

        // Playing the hit block as well clears the old message, so the second step can now be
        // taken.
        w.Play(hit);
        Poll(w);
        w.World.Tick();
        var caught = Poll(w)["attack_message"]!;
        Assert.Equal([129u], Protos(caught["zibbets"]));
        // An attack that is not yet applied, with zibbet 129, is the new one and not the first one
        // seen again.
        Assert.False(caught["applied"]!.GetValue<bool>());
        Assert.Equal(0, w.World.ScenarioStepsLeft);
    }

    [Fact]
    public void The_bot_asleep_above_plays_at_once_when_the_players_attack_reaches_it_and_its_reward_comes_back()
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: "above:2");
        var data = w.SetPlayer(w.StartPlayer(), 40, zibbets: "[[141, 0]]");
        Poll(w);
        var stack = w.WholeStack();
        string above = stack[stack.FindIndex(g => g.Address == data["address"]!.GetValue<string>()) - 1].Address;

        // The attack sends the zibbets listed by the entries of the block's calculation log whose
        // action is 21. They are cloned because a JsonNode can have one parent at most and these
        // still belong to the log.
        var (_, reply) = w.Play(data, attack: b => new JsonObject
        {
            ["recipient"] = above,
            ["zibbets"] = new JsonArray([.. ((JsonArray)b["calculation_log"]!).Where(s => s!["action"]!.GetValue<int>() == 21).SelectMany(s => (JsonArray)s!["zibbets"]!).Select(z => z!.DeepClone())]),
            ["instant"] = new JsonObject(),
        });
        Assert.True(reply["sent_attack"]!.GetValue<bool>());
        // The bot set up by an "above" step sleeps for over an hour, so being due now shows that
        // the attack woke it.
        Assert.True(w.World.BotViews().Single(b => b.Address == above).NextPlayAt <= w.Clock.UtcNow);

        // The victim has to play before anything can be won: its play applies the attack, and from
        // that comes the reward listed in the player's next block.
        w.World.Tick();
        var victim = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = above })!;
        Assert.True(victim["attack_message"]!["applied"]!.GetValue<bool>());
        // The player's next block lists the reward its attack won.
        var next = w.Play(reply["game_data"]!).Reply["game_data"]!;
        var reward = Assert.Single((JsonArray)next["attack_rewards"]!)!;
        Assert.Equal(above, reward["address"]!.GetValue<string>());
        Assert.True(reward["reward"]!.GetValue<ulong>() > 0);
    }

    /// <summary>
    /// The first two rows leave the attack to the parser, which picks 144 and 125; the third sets
    /// 136 itself.
    /// </summary>
    [Theory]
    [InlineData("defence:201", 201u, 144u)]
    [InlineData("defence:147", 147u, 125u)]
    [InlineData("defence:146/136", 146u, 136u)]
    public void A_defence_step_gives_the_player_the_defender_that_answers_the_attack(string scenario, uint defender, uint attack)
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: scenario);
        var data = w.SetPlayer(w.StartPlayer(), 40);
        Poll(w);
        w.World.Tick();
        Assert.Equal([attack], Protos(Poll(w)["attack_message"]!["zibbets"]));

        var next = w.Play(data).Reply["game_data"]!;
        // The attack takes effect with this play, and by then the defender has to be among the
        // player's zibbets.
        Assert.Contains(defender, Protos(next["zibbets_owned"]));
        // One defence item pairs the defender with the attacking zibbet. A second item would mean
        // that something else had answered too.
        var item = Assert.Single((JsonArray)next["attack_defence"]!["items"]!)!;
        Assert.Equal(defender, item["zibbet"]!["proto_id"]!.GetValue<uint>());
        Assert.Equal([attack], Protos(item["attack_zibbets"]));
    }

    // The burn looks for its attacker right below the player at the next block start: in a new game the attacker wins
    // the block it attacked with and the player, given plain scorers, wins too, so both stand one height up, in the
    // same order.
    [Fact]
    public void The_attacker_and_the_player_that_both_win_their_first_block_stand_next_to_each_other_and_the_burn_disables_the_attackers_zibbet()
    {
        using var w = new WorldFixture(bots: 8, attackChance: 0, scenario: "defence:147");
        var data = w.SetPlayer(w.StartPlayer(), 0, zibbets: "[[8, 0], [8, 0], [8, 0]]");
        string player = data["address"]!.GetValue<string>();
        Poll(w);
        w.World.Tick();
        string sender = Poll(w)["attack_message"]!["sender"]!.GetValue<string>();
        // The attacker has won its block and stands at height 1 while the player is still at 0, so
        // for now it is not below the player.
        Assert.Equal(1ul, w.WholeStack().Single(g => g.Address == sender).Height);

        var next = w.Play(data).Reply["game_data"]!;
        Assert.Equal(1ul, next["height"]!.GetValue<ulong>());
        var stack = w.WholeStack();
        Assert.Equal(sender, stack[stack.FindIndex(g => g.Address == player) + 1].Address);
        // The unique id follows the very zibbet that was hit; a proto id could not tell two of the
        // same kind apart.
        var burned = Assert.Single((JsonArray)next["attack_defence"]!["items"]!)!["attack_zibbets"]![0]!["unique_id"]!.GetValue<string>();
        var attacker = w.Call("zibbetgame.get_game", new JsonObject { ["address"] = sender })!;
        // A burned zibbet stays in its owner's list and is marked disabled, so the search by id
        // still finds it.
        Assert.True(((JsonArray)attacker["zibbets_owned"]!).Single(z => z!["unique_id"]!.GetValue<string>() == burned)!["disabled"]!.GetValue<bool>());
    }

    [Fact]
    public void Outside_developer_mode_the_scenario_is_ignored()
    {
        // The scenario text is the one used above; developer mode being off must be enough to
        // leave no step waiting and no bot attacking.
        using var w = new WorldFixture(bots: 8, attackChance: 0, developer: false, scenario: "below:125");
        w.StartPlayer();
        Poll(w);
        w.World.RunDue();
        Assert.Null(Poll(w)["attack_message"]);
        Assert.Equal(0, w.World.ScenarioStepsLeft);
    }

    /// <summary>
    /// The lambda takes the place of the environment and answers null for other names, so nothing
    /// set on the machine can change the result.
    /// </summary>
    [Fact]
    public void The_scenario_setting_comes_from_the_environment() =>
        Assert.Equal("below:125", WorldSettings.FromEnvironment(name => name == WorldSettings.ScenarioVariable ? "below:125" : null).Scenario);
}
