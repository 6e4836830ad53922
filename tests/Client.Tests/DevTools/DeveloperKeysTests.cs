/*
 * Checks that only developer mode adds the keys to a scene, how an attack's share of cards is
 * dealt into the hand, and how test zibbets reach the own row. The two attack tests use a
 * MultiplayerEventsVisual and compare the cards on the table with the record it keeps for each
 * attacking zibbet.
 */
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Templates;
using Client.DevTools;
using Client.GamePanels.Multiplayer;
using Client.Session.Options;
using Client.Tests.BlockStack;
using Client.Tests.CardTable.Hand;
using Runtime.Core;
using Runtime.Diagnostics;
using Client.Tests.TableView;

namespace Client.Tests.DevTools;

/// <summary>The game scene's developer keys and the two attack commands they reach.</summary>
public sealed class DeveloperKeysTests
{
    /// <summary>
    /// The unique id is "a" followed by the proto id, such as "a130", so an attack needs different
    /// proto ids to get different unique ids.
    /// </summary>
    private static AttackMessage Attack(params (uint Id, float Value)[] zibbets) =>
        new() { zibbets = [.. zibbets.Select(z => new Zibbet { uniqueId = "a" + z.Id, protoId = z.Id, value = z.Value })] };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_developer_mode_puts_the_driver_and_the_keys_next_to_the_view(bool developer)
    {
        using var world = new StackWorld(games: 5, ownAt: 2);
        // DeveloperMode is static, so its old value is put back in the finally block even when Add
        // throws; otherwise the setting would leak into other tests.
        var before = DeveloperCommands.DeveloperMode;
        DeveloperCommands.DeveloperMode = developer;
        try
        {
            DeveloperKeys.Add(world.Context.SceneObject.Scene!, world.Context);
        }
        finally
        {
            DeveloperCommands.DeveloperMode = before;
        }
        var keys = SceneObject.FindObjectsOfType<DeveloperKeys>(includeInactive: true);
        Assert.Equal(developer ? 1 : 0, keys.Count);
        if (!developer) return;
        Assert.Same(world.Context, keys[0]._ctx);
        Assert.Same(world.Context, keys[0]._driver!._ctx);
        Assert.Equal(["UseGameData", "RaiseStart", "RaiseFinish", "DebugReinitHand", "AddZibbets"], DeveloperKeys.Keys.Select(k => k.Command));
    }

    [Fact]
    public void DebugReinitHand_deals_each_hand_zibbets_share_of_the_cards_not_in_hand_and_records_them()
    {
        using var hand = new HandWorld();
        var cards = HandWorld.Cards(10);
        hand.Deal(cards.Take(3).ToList());
        // cards[0] and cards[1] are listed here although they are already in the hand, so they
        // must not be dealt again. That leaves five to deal: h3, h4 and h5 from the deck, h6 and
        // h7 from the discards.
        hand.World.Context.CurrentGameData = new GameData
        {
            deck = [cards[0], cards[3], cards[4], cards[5]],
            discards = new Discards { cards = [[cards[6], cards[7]], [cards[1]]] },
        };
        var visual = new SceneObject("attacks").AddComponent<MultiplayerEventsVisual>(m => m._blockSessionContext = hand.World.Context);
        hand.World.Frames(1);

        // 130 takes two of the five; 200 knows no hand effect; 127 takes the three left; 123's infinite value takes none.
        var dealt = visual.DebugReinitHand(Attack((130, 2.7f), (200, 4), (127, 10), (123, float.PositiveInfinity)));
        hand.World.Frames(2);

        Assert.Equal([130u, 127u, 123u], dealt.Select(d => d.ProtoId));
        Assert.Equal([2, 3, 0], dealt.Select(d => d.Cards.Count));
        var ids = hand.Hand.HandCards.Select(c => c.ID).ToList();
        // Three cards held plus five dealt make eight, and the distinct count shows that none came
        // twice.
        Assert.Equal(8, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(dealt[0].Cards.Select(c => c.uniqueId), visual.GetAffectedData(130));
        // The ids are sorted first, so the check covers which cards were dealt and not which
        // zibbet took which.
        Assert.Equal(["h3", "h4", "h5", "h6", "h7"], dealt.SelectMany(d => d.Cards).Select(c => c.uniqueId!).Order());
    }

    [Fact]
    public void AddZibbets_puts_a_test_zibbet_in_the_own_row_for_each_targeting_zibbet_and_records_it_as_the_target()
    {
        using var world = new StackWorld(games: 9, ownAt: 4);
        new SceneObject("spawner").AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
        world.StartBlock();
        var visual = new SceneObject("attacks").AddComponent<MultiplayerEventsVisual>(m => m._blockSessionContext = world.Context);
        world.Context.View().MultiplayerEventsVisual = visual;
        var keys = new SceneObject("keys").AddComponent<DeveloperKeys>(k => k._ctx = world.Context);
        var row = world.Scroller.GetBlockByIndex(world.Scroller.PlayerPosition)!.SlotsController;
        var before = row.GetCards().Count;
        world.Loop.RunFrame();

        Assert.True(keys.Run(DeveloperKeys.AddZibbets));

        var added = row.GetCards().OfType<ZibbetCard>().Skip(before).Select(c => c.Zibbet.protoId).ToList();
        Assert.Equal(4, added.Count);
        // The pairs follow row order: the first added card must be the recorded target of 127, the
        // second that of 130, and so on.
        foreach (var (target, made) in new uint[] { 127, 130, 142, 143 }.Zip(added))
            Assert.Equal([made], visual.GetAffectedZibbets(target));
        // An unknown command name is answered with false and does not throw.
        Assert.False(keys.Run("NoSuchCommand"));
    }
}
