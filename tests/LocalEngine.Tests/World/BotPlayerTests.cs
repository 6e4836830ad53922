/*
 * Checks that a bot hit by an attack still finds a permitted play. `Attacked` prepares the bot's
 * state, `BotPlayer.Play` chooses a move from it, and the tests read the chosen cards from the
 * returned message and the consequences from `Outcome.After`.
 */
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World;
using LocalEngine.World.Attacks;
using LocalEngine.World.Bots;

namespace LocalEngine.Tests.World;

public sealed class BotPlayerTests
{
    private static readonly GameTuning Tuning = new();
    private static readonly GameRules Rules = new(ZibbetCatalogue.Default, Tuning, new EngineSettings());
    private static readonly BotPlayer Player = new(Rules, new BlockCalculator(ZibbetCatalogue.Default, Tuning));
    private static readonly AttackEffects Effects = new(WorldRules.Default, ZibbetCatalogue.Default);

    /// <summary>
    /// Passing 1 and 8 gives zibbets with ids own-0 and own-1, owned before the block starts. The
    /// attack comes after `StartBlock`, since it marks cards of the dealt hand.
    /// </summary>
    private static GameState Attacked(uint attack, params uint[] owned)
    {
        var s = Rules.NewGame("bot-victim", "0:bot", "ZIB");
        s.Data.Height = 3;
        s.Data.ZibbetsOwned = [.. owned.Select((p, i) => GameRules.Instantiate(ZibbetCatalogue.Default.Get(p), $"own-{i}", null))];
        Rules.StartBlock(s);
        var record = new AttackRecord(9, "0:attacker", "0:bot", 3, [GameRules.Instantiate(ZibbetCatalogue.Default.Get(attack), "atk", null)],
            [], AttackState.Pending, DateTimeOffset.UnixEpoch);
        s.Data.AttackMessage = Effects.Apply(s, record).Message;
        return s;
    }

    [Theory]
    [InlineData(127u)]
    [InlineData(143u)]
    public void Bot_neither_plays_nor_discards_cards_an_attack_chained(uint attack)
    {
        var s = Attacked(attack, 1);
        // Ids are collected before the bot moves, so they can be matched against both the message
        // and the later state.
        var chained = s.Data.Hand.Where(c => c.Disabled).Select(c => c.UniqueId).ToHashSet();
        // Guards the checks below, which would pass trivially if no card were chained.
        Assert.Equal(2, chained.Count);
        var play = Player.Play(new Bot(1, "0:bot", "bot", "ZIB", 60, false, DateTimeOffset.UnixEpoch, s), 0, s, "seed");
        var layout = play.Message["layout"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        // An empty layout would also avoid the chained cards, so it is ruled out first.
        Assert.NotEmpty(layout);
        Assert.DoesNotContain(layout, chained.Contains);
        Assert.DoesNotContain(play.Outcome.After.Data.Discards.Cards.SelectMany(p => p), c => chained.Contains(c.UniqueId));
    }

    [Fact]
    public void Locked_bot_sells_a_zibbet_to_free_its_hand_and_plays()
    {
        var s = Attacked(AttackPlayRules.Lockdown, 1, 8);
        var play = Player.Play(new Bot(1, "0:bot", "bot", "ZIB", 60, false, DateTimeOffset.UnixEpoch, s), 0, s, "seed");
        Assert.NotEmpty(play.Message["layout"]!.AsArray());
        // Two zibbets were owned and one remains; the test leaves open which one the bot gives up.
        Assert.Single(play.Outcome.After.Data.ZibbetsOwned);
    }
}
