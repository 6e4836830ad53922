using Client.Backend.Records;
using Client.BlockStack.Scroller;

namespace Client.BlockStack.Replay;

/// <summary>The three blocks a replayed game is shown in: an empty one below, the game, an empty one above.</summary>
internal static class ReplayStack
{
    public const int CentreIndex = 1;

    /// <summary>
    /// The block below a game at height 0 stays at 0: an unsigned step below would wrap to the largest height and
    /// the stack would show a block from the far end of the world.
    /// </summary>
    public static List<GameData> Around(GameData game) =>
    [
        SlotsScrollController.GetDummyData(new GameIndex { address = "", height = game.height == 0 ? 0 : game.height - 1 }),
        game,
        SlotsScrollController.GetDummyData(new GameIndex { address = "", height = game.height + 1 }),
    ];
}
