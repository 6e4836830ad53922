using Client.Tests.TableView;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.CardTable.Hand;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Tests.Scenes;

namespace Client.Tests.BlockStack;

/// <summary>
/// The stack over many block starts of the own game while the world's bots play theirs (their blocks refresh and
/// move): the own game stands once in the stack, where its entry is, with its own zibbets; no two drawn blocks
/// share a slot at any frame.
/// </summary>
public sealed class StackAtBlockStartsSceneTests
{
    [Fact]
    public void Over_many_block_starts_the_own_game_is_drawn_once_at_its_place_and_no_two_blocks_share_a_slot()
    {
        using var app = new SceneFixture(new SceneRunOptions { Autoplay = true, Bots = 40 });
        app.Until(() => app.SceneName == AppScenes.Game, 1500, "the game scene");
        var context = app.UntilFound<BlockSessionContext>(300, c => c.Mode == GameSessionController.GameMode.Game);
        var scroller = app.UntilFound<SlotsScrollController>(300);
        var hand = app.UntilFound<PlayingHandController>(600);
        var faults = new List<string>();
        var deals = 0;
        var wasDealt = false;
        while (app.LinesContaining("[TableAutoPlayer] Block 20 ") == 0)
        {
            if (app.Frame > 20000) throw new Xunit.Sdk.XunitException("20 blocks were not played within 20000 frames:\n" + app.Tail(60));
            app.Step();
            var drawn = scroller.Blocks.Where(b => b.SceneObject.ActiveInHierarchy && !b.GetComponent<AnimationOfBlock>()!.HiddenInSharedSlot)
                .OrderBy(b => b.Transform.Position.Y).ToList();
            var own = drawn.Where(b => b.IsPlayerBlock).ToList();
            if (own.Count > 1) faults.Add($"frame {app.Frame}: {own.Count} own blocks drawn, at heights {string.Join(", ", own.Select(b => b.Height))}");
            // The view's own block (the one the shop, the scoring and the receipt use) is the one drawn.
            if (own.Count == 1 && !ReferenceEquals(context.View().PlayerBlock, own[0]))
                faults.Add($"frame {app.Frame}: the own game is drawn by '{own[0].Name}', the view's own block is '{(context.View().PlayerBlock as PlayingBlock)?.Name}'");
            for (var i = 1; i < drawn.Count; i++)
            {
                var gap = drawn[i].Transform.Position.Y - drawn[i - 1].Transform.Position.Y;
                if (gap < BlockTemplate.Height * 0.9f)
                    faults.Add($"frame {app.Frame}: '{drawn[i - 1].Name}' (height {drawn[i - 1].Height}) and '{drawn[i].Name}' (height {drawn[i].Height}) {gap:F2} apart");
            }
            var dealt = hand.HandCards.Count == 8 && context.State == GameState.WaitingForPlayerInput;
            if (dealt && !wasDealt && context.CurrentGameData is { } data)
            {
                deals++;
                // At the deal the own game is the block of its entry and carries exactly the owned zibbets.
                var placed = scroller.GetBlockByIndex(scroller.PlayerPosition);
                if (own.Count == 1 && !ReferenceEquals(own[0], placed)) faults.Add($"frame {app.Frame}: the own block drawn is not the block of the own entry");
                if (placed is { } block)
                {
                    var shown = block.SlotsController.GetCardsIDs().Order(StringComparer.Ordinal);
                    var owned = (data.zibbets_owned ?? []).Select(z => z.uniqueId ?? "").Order(StringComparer.Ordinal);
                    if (!shown.SequenceEqual(owned)) faults.Add($"frame {app.Frame}: the own block shows zibbets [{string.Join(",", shown)}], the game owns [{string.Join(",", owned)}]");
                }
            }
            wasDealt = dealt;
        }
        Assert.True(deals >= 20, $"only {deals} deals were seen");
        Assert.True(faults.Count == 0, $"{faults.Count} faults, the first:\n" + string.Join('\n', faults.Take(20)));
    }
}
