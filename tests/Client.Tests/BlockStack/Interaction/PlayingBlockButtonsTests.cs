/*
 * Checks when the watch button of a templated block is visible and what pressing it does. The
 * constructor sets up an own game at "0:own", an observe orchestrator whose sources answer
 * immediately, and a block bound to the same context. Each test then calls Init on the block,
 * which decides the button's visibility, and reads the button through Watch.
 */
using Client.Backend.Methods;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Interaction;
using Client.BlockStack.Spectating;
using Client.Session.Game;
using Client.Tests.Session;
using Runtime.Core;
using Client.Tests.TableView;

namespace Client.Tests.BlockStack.Interaction;

/// <summary>The watch button of the block template: on other players' blocks, and a press watches the block's game.</summary>
public sealed class PlayingBlockButtonsTests : IDisposable
{
    private readonly SessionWorld _world = new SessionWorld().WithView();
    private readonly ObserveOrchestrator _observe;
    private readonly PlayingBlock _block;
    private readonly List<string> _fetched = [];

    public PlayingBlockButtonsTests()
    {
        var own = SessionWorld.Game(7, address: "0:own");
        // Both the session info and the view's context get the own game, so a block with the
        // address "0:own" is recognised as the player's own.
        _world.Info.CurrentGameData = own;
        _world.Context.CurrentGameData = own;
        _observe = new SceneObject("Observe").AddComponent<ObserveOrchestrator>(o =>
        {
            o._sessionContext = _world.Context;
            o.VersionSource = () => Task.FromResult("engine-1");
            // Notes the address asked for and returns no messages, so the fetch itself is the
            // evidence that watching began.
            o.MessagesSource = address =>
            {
                _fetched.Add(address);
                return Task.FromResult(new List<ZibbetGame.SpectatorGameMessage>());
            };
        });
        _world.Context.View().ObserveOrchestrator = _observe;
        _world.States.TransitionTo(GameState.WaitingForPlayerInput, _world.Context);
        _block = SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;
        _block.SetContext(_world.Context);
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    private PlayingBlockButtons Watch => _block.GetComponent<PlayingBlockInteractable>()!._playingBlockButtons!;

    /// <summary>
    /// The first row is the case that shows the button; each other row changes one condition: still
    /// loading, own address, or no orchestrator in the view.
    /// </summary>
    [Theory]
    [InlineData("0:bot", false, true, true)]
    [InlineData("0:bot", true, true, false)]
    [InlineData("0:own", false, true, false)]
    [InlineData("0:bot", false, false, false)]
    public void The_watch_button_stands_only_on_another_players_loaded_block_in_a_view_that_can_watch(string address, bool loading,
        bool canWatch, bool shown)
    {
        // Has to come before Init, because the visibility is settled there.
        if (!canWatch) _world.Context.View().ObserveOrchestrator = null;
        _block.Init(address, SessionWorld.Game(3, address: address), loading);
        Assert.Equal(shown, Watch.SceneObject.ActiveSelf);
        Assert.Same(_block, Watch.Block);
    }

    [Fact]
    public void A_press_watches_the_blocks_game_puts_the_button_away_and_the_blocks_next_game_brings_it_back()
    {
        _block.Init("0:bot", SessionWorld.Game(3, address: "0:bot"), false);

        Assert.NotNull(Watch._spectatorMode);
        // Calls the press handler directly, without pointer events. The fetch happens some frames
        // later, hence the wait; if it never came, the address comparison below would fail.
        Watch.SpectatorMode();
        _world.RunUntil(() => _fetched.Count > 0);

        Assert.Equal(["0:bot"], _fetched);
        Assert.False(Watch.SceneObject.ActiveSelf);
        // A different game on the same block shows the button again, so its hidden state belongs
        // to the watched game and not to the pooled block.
        _block.Init("0:bot2", SessionWorld.Game(4, address: "0:bot2"), false);
        Assert.True(Watch.SceneObject.ActiveSelf);
    }
}
