/*
 * Runs UseGameData in a world of nine games with the own one at index 4, and checks the list, mode
 * and input state that result.
 */
using Client.DevTools;
using Client.Session.Game;
using Client.Tests.BlockStack;
using Runtime.Core;

namespace Client.Tests.DevTools;

public sealed class DebugSetSessionContextTests : IDisposable
{
    private readonly StackWorld _world = new(games: 9, ownAt: 4);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void UseGameData_shows_the_designer_list_with_the_own_game_in_a_spectator_view()
    {
        var driver = new SceneObject("Driver").AddComponent<DebugSetSessionContext>(d =>
        {
            d._ctx = _world.Context;
            d._gameDatas = [FakeGameIndexSource.Game("0:a", 1, "Alpha"), FakeGameIndexSource.Game("0:b", 3, "Beta")];
        });
        _world.Loop.RunFrame();

        driver.UseGameData();
        _world.Loop.RunFrames(30);

        var scroller = _world.Scroller;
        Assert.Equal(GameSessionController.GameMode.Spectator, _world.Context.Mode);
        Assert.True(scroller.UsesGameData);
        // The own game follows the two designer games, so the list has three entries: "0:b" sits
        // at index 1 and the own game at index 2, no longer at 4.
        Assert.Equal(["0:a", "0:b", _world.Own.address], scroller.Players.Select(p => p.address));
        Assert.Equal("Beta", scroller.GetBlockByIndex(1)!.CurrentGameData.username);
        Assert.False(scroller.InputAllowed);
    }
}
