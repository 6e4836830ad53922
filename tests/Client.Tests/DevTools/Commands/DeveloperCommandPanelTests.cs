/*
 * Checks the command panel on a frame loop with scripted input: the toggle key opens it, its rows
 * follow the commands on offer, and clicking a row runs its command.
 */
using Client.DevTools.Commands;
using Client.Tests.Presentation;
using Runtime.Canvas;
using Runtime.Diagnostics;
using Runtime.Input;

namespace Client.Tests.DevTools.Commands;

[Collection(PresentationLoopCollection.Name)]
public sealed class DeveloperCommandPanelTests : IDisposable
{
    private readonly PresentationLoop _loop = new();

    public void Dispose()
    {
        // Offers are held statically, so they are cleared before another test can see them.
        DeveloperCommands.Reset();
        _loop.Dispose();
    }

    [Fact]
    public void The_key_opens_the_panel_with_a_row_per_offered_command_and_a_row_runs_its_command()
    {
        var ran = 0;
        using var offer = DeveloperCommands.Offer("AutoTests", "Start next test", () => ran++);
        var panel = DeveloperCommandPanel.Create();
        _loop.Frames(1);
        Assert.False(panel.IsOpen);
        _loop.Source.SetKey(DeveloperCommandPanel.ToggleKey, true);
        _loop.Frames(1);
        _loop.Source.SetKey(DeveloperCommandPanel.ToggleKey, false);
        _loop.Frames(1);
        Assert.True(panel.IsOpen);
        Assert.Equal(["Start next test", "Show commands"], panel.RowLabels);
        panel._list!.Children.Single(c => c.Name == "Start next test").GetComponent<UIButton>()!.Click();
        Assert.Equal(1, ran);
        // Disposing the offer withdraws the command, and the panel, still open, drops its row by
        // the next frame.
        offer.Dispose();
        _loop.Frames(1);
        Assert.Equal(["Show commands"], panel.RowLabels);
    }
}
