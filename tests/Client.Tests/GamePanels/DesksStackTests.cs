/*
 * Runs DesksControl against the block list of a StackWorld. The test moves the list's offset by
 * hand, runs frames, and reads the desk and hand panels together with the scroll button, which
 * must be in opposite states.
 */
using Client.GamePanels.Desks;
using Client.Presentation.Widgets;
using Client.Tests.BlockStack;
using Runtime.Core;

namespace Client.Tests.GamePanels;

/// <summary>The desks over the real block stack: scrolling away closes the panels and scrolling back reopens them.</summary>
public sealed class DesksStackTests : IDisposable
{
    private readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Scrolling_the_own_block_back_to_the_centre_during_player_input_reopens_the_panels()
    {
        var desk = new SceneObject("Desk").AddComponent<SlidingPanel>();
        var hand = new SceneObject("Hand").AddComponent<SlidingPanel>();
        var button = new SceneObject("ScrollToPlayer");
        new SceneObject("Desks").AddComponent<DesksControl>(d =>
        {
            // Sharing the world's context lets the block start and the scrolling reach the control
            // without the test raising an event itself.
            d._sessionContext = _world.Context;
            d._deskPanel = desk;
            d._handPanel = hand;
            d._scrollToPlayerButton = button;
        });
        _world.StartBlock();
        Assert.True(desk.Opened && hand.Opened);

        // One PanelSize moves the list by one block; subtracting the same amount below brings the
        // own block back to exactly where it started.
        _world.List.Offset += _world.List.PanelSize;
        _world.Loop.RunFrames(2);
        Assert.False(desk.Opened || hand.Opened);
        Assert.True(button.ActiveSelf);

        _world.List.Offset -= _world.List.PanelSize;
        _world.Loop.RunFrames(2);
        Assert.True(desk.Opened && hand.Opened);
        Assert.False(button.ActiveSelf);
    }
}
