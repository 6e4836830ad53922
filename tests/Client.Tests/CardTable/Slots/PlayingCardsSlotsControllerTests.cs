/*
 * Tests a row of playing cards for reordering, emptying and toggling its sort type. The reordering
 * test fills the row with events off and only then subscribes, so its lists hold what the later
 * calls raise. Each test builds its own row.
 */
using Client.CardTable.Slots;
using Runtime.Core;

namespace Client.Tests.CardTable.Slots;

public sealed class PlayingCardsSlotsControllerTests : CardTableLoopTest
{
    [Fact]
    public void Reordering_by_prototype_ids_is_made_of_silent_swaps_and_emptying_reports_each_card()
    {
        var row = new SceneObject("older row").AddComponent<PlayingCardsSlotsController>();
        var cards = new[] { Playing("a"), Playing("b"), Playing("c") };
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].Card.protoId = (uint)(i + 1);
            row.AddCard(cards[i], raiseEvents: false);
        }
        var swaps = new List<(int, int)>();
        var changes = 0;
        row.OnCardsSwap += (_, a, b) => swaps.Add((a, b));
        row.OnCardsChanged += _ => changes++;

        // From ids 1, 2, 3, place 0 needs 3, found at 2: swap (0, 2) gives 3, 2, 1. Place 1 needs
        // 1, found at 2: swap (1, 2) gives 3, 1, 2.
        row.ReorderCards([3, 1, 2]);

        Assert.Equal([3u, 1u, 2u], row.GetCardsIDs());
        Assert.Equal([(0, 2), (1, 2)], swaps);
        Assert.Equal(0, changes);
        row.RemoveAllCards();
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Switching_the_sort_type_toggles_it()
    {
        var row = new SceneObject("older row").AddComponent<PlayingCardsSlotsController>();
        row.SwitchSortType();
        Assert.Equal(PlayingCardsSlotsController.CardSortType.SuitRank, row.SortType);
        row.SwitchSortType();
        Assert.Equal(PlayingCardsSlotsController.CardSortType.RankSuit, row.SortType);
    }
}
