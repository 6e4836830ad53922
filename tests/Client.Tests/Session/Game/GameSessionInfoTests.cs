/*
 * Checks that GameSessionInfo.Instance follows the latest activation: construction counts as one,
 * deactivating an instance not in use changes nothing, and deactivating the one in use leaves
 * null.
 */
using Client.Session.Game;

namespace Client.Tests.Session.Game;

public sealed class GameSessionInfoTests
{
    [Fact]
    public void The_latest_activated_instance_is_the_one_in_use()
    {
        var entry = new GameSessionInfo();
        var game = new GameSessionInfo();
        Assert.Same(game, GameSessionInfo.Instance);
        entry.Activate();
        Assert.Same(entry, GameSessionInfo.Instance);
        game.Deactivate();
        Assert.Same(entry, GameSessionInfo.Instance);
        entry.Deactivate();
        Assert.Null(GameSessionInfo.Instance);
    }
}
